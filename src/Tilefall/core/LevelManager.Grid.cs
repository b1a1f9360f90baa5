using Tilefall.Engine;

namespace Tilefall;

// The board grid: queries, building the cells and obstacles, the outline and the slide-in.
public partial class LevelManager
{
    // Templates and pictures of the cells, obstacles and outline, and the cell pitch.
    /// <summary>How the board is drawn (the names below forward to it).</summary>
    public readonly BoardLook boardLook = new();

    public string squareTemplate { get => boardLook.squareTemplate; set => boardLook.squareTemplate = value; }
    public Sprite? squareSprite1 { get => boardLook.squareSprite1; set => boardLook.squareSprite1 = value; }
    public Sprite? outline1 { get => boardLook.outline1; set => boardLook.outline1 = value; }
    public Sprite? outline2 { get => boardLook.outline2; set => boardLook.outline2 = value; }
    public Sprite? outline3 { get => boardLook.outline3; set => boardLook.outline3 = value; }
    public string blockTemplate { get => boardLook.blockTemplate; set => boardLook.blockTemplate = value; }
    public string wireBlockTemplate { get => boardLook.wireBlockTemplate; set => boardLook.wireBlockTemplate = value; }
    public string solidBlockTemplate { get => boardLook.solidBlockTemplate; set => boardLook.solidBlockTemplate = value; }
    public string undesroyableBlockTemplate { get => boardLook.undesroyableBlockTemplate; set => boardLook.undesroyableBlockTemplate = value; }
    public string thrivingBlockTemplate { get => boardLook.thrivingBlockTemplate; set => boardLook.thrivingBlockTemplate = value; }
    public float squareWidth { get => boardLook.squareWidth; set => boardLook.squareWidth = value; }
    public float squareHeight { get => boardLook.squareHeight; set => boardLook.squareHeight = value; }
    public Sprite? doubleBlock { get => boardLook.doubleBlock; set => boardLook.doubleBlock = value; }
    public string itemTemplate { get => boardLook.itemTemplate; set => boardLook.itemTemplate = value; }

    public Square? GetSquare(int col, int row, bool safe = false)
    {
        if (safe)
        {
            col = Math.Clamp(col, 0, maxCols - 1);
            row = Math.Clamp(row, 0, maxRows - 1);
        }
        else if (col < 0 || row < 0 || col >= maxCols || row >= maxRows) return null;
        int i = row * maxCols + col;
        return i >= 0 && i < squaresArray.Length ? squaresArray[i] : null;
    }

    /// <summary>Every cell's piece in row-major order; null for holes and empty cells.</summary>
    public List<Item?> GetItems()
    {
        var list = new List<Item?>(maxRows * maxCols);
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
                list.Add(GetSquare(col, row)?.item);
        return list;
    }

    public List<Item?> GetRow(int row)
    {
        var list = new List<Item?>(maxCols);
        for (int col = 0; col < maxCols; col++) list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    public List<Item?> GetColumn(int col)
    {
        var list = new List<Item?>(maxRows);
        for (int row = 0; row < maxRows; row++) list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    /// <summary>The pieces of the 3 × 3 cells around a cell, clamped at the rim (rim cells repeat).</summary>
    public List<Item?> GetItemsAround(Square square)
    {
        var list = new List<Item?>(9);
        for (int row = square.row - 1; row <= square.row + 1; row++)
            for (int col = square.col - 1; col <= square.col + 1; col++)
                list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    /// <summary>Where cell (col, row) sits inside the board object.</summary>
    public Vector3 CellLocalPosition(int col, int row) =>
        new(firstSquarePosition.X + col * squareWidth, firstSquarePosition.Y - row * squareHeight, 0);

    public void GenerateLevel()
    {
        var rest = new Vector3(-maxCols / 2.75f, maxRows / 2.75f, 0);
        bool chess = false;
        for (int row = 0; row < maxRows; row++)
        {
            if (maxCols % 2 == 0) chess = !chess;
            for (int col = 0; col < maxCols; col++)
            {
                CreateSquare(col, row, chess);
                chess = !chess;
            }
        }
        AnimateField(rest);
    }

    public void CreateSquare(int col, int row, bool chessColor)
    {
        var go = GameObject.Instantiate(squareTemplate, null, GameField.transform);
        go.transform.localPosition = CellLocalPosition(col, row);
        var square = go.GetComponent<Square>()!;
        if (chessColor && square.background != null && squareSprite1 != null) square.background.sprite = squareSprite1;
        squaresArray[row * maxCols + col] = square;
        square.row = row;
        square.col = col;
        square.type = SquareTypes.EMPTY;

        var cell = levelSquaresFile[row * maxCols + col];
        switch (cell.block)
        {
            case SquareTypes.EMPTY:
                break;
            case SquareTypes.BLOCK:
                AddBlockLayer(square, null);
                square.type = SquareTypes.BLOCK;
                break;
            case SquareTypes.DOUBLEBLOCK:
                AddBlockLayer(square, null);
                AddBlockLayer(square, doubleBlock);
                square.type = SquareTypes.BLOCK;
                break;
            case SquareTypes.NONE:
                if (square.background != null) square.background.enabled = false;
                square.type = SquareTypes.NONE;
                return;
            default:
                return;
        }
        CreateObstacles(col, row, go, SquareTypes.NONE);
    }

    /// <summary>
    /// Puts the special pieces the level text places on their cells before the board is filled: the fill goes round
    /// them, and its colour rules and the recolouring of lines keep a special piece's cell, kind and colour.
    /// </summary>
    void PlaceLevelPieces()
    {
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
            {
                var cell = levelSquaresFile[row * maxCols + col];
                if (cell.piece == ItemsTypes.NONE) continue;
                if (GetSquare(col, row) is not { item: null } square || !square.CanGoInto()) continue;
                square.GenItem(false)?.PlaceAtStart(cell.piece, cell.pieceColor);
            }
    }

    void AddBlockLayer(Square square, Sprite? secondLayer)
    {
        var layer = GameObject.Instantiate(blockTemplate, null, square.transform);
        layer.transform.localPosition = new Vector3(0, 0, -0.01f);
        if (secondLayer != null && layer.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.sprite = secondLayer;
            sr.sortingOrder = 1;
        }
        square.block.Add(layer);
    }

    /// <summary>Size of a wire cage over a block layer, against the cell.</summary>
    public static float CagedBlockWireScale => BoardLook.CagedBlockWireScale;

    public void CreateObstacles(int col, int row, GameObject squareObject, SquareTypes type)
    {
        var square = squareObject.GetComponent<Square>()!;
        var kind = type != SquareTypes.NONE ? type : levelSquaresFile[row * maxCols + col].obstacle;
        string? template = kind switch
        {
            SquareTypes.WIREBLOCK => wireBlockTemplate,
            SquareTypes.SOLIDBLOCK => solidBlockTemplate,
            SquareTypes.UNDESTROYABLE => undesroyableBlockTemplate,
            SquareTypes.THRIVING => thrivingBlockTemplate,
            _ => null,
        };
        if (template == null) return;
        var obstacle = GameObject.Instantiate(template, null, squareObject.transform);
        obstacle.transform.localPosition = new Vector3(0, 0, -0.5f);
        if (kind != SquareTypes.UNDESTROYABLE && obstacle.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.sortingOrder = 3;
            // A full-size cage hides the rim of a block beneath it, so a caged block read as a plain caged
            // cell; a smaller cage leaves the block's edge in sight.
            if (kind == SquareTypes.WIREBLOCK && square.block.Count > 0) sr.size *= CagedBlockWireScale;
        }
        if (kind == SquareTypes.THRIVING && square.item != null) DestroyThrivingVictim(square.item);
        square.block.Add(obstacle);
        square.type = kind;
    }

    public void GenerateOutline()
    {
        for (int row = 0; row < maxRows; row++) SetOutline(0, row, 0);
        for (int col = 0; col < maxCols; col++) SetOutline(col, maxRows - 1, 90);
        for (int row = maxRows - 1; row >= 0; row--) SetOutline(maxCols - 1, row, 180);
        for (int col = maxCols - 1; col >= 0; col--) SetOutline(col, 0, 270);
        for (int row = 1; row < maxRows - 1; row++)
            for (int col = 1; col < maxCols - 1; col++)
                SetOutline(col, row, 0);
    }

    /// <summary>A hole, or a place off the board: the frame runs along every cell side that faces one.</summary>
    bool IsOpen(int col, int row) => !InGrid(col, row) || GetSquare(col, row)?.type == SquareTypes.NONE;

    bool InGrid(int col, int row) => col >= 0 && row >= 0 && col < maxCols && row < maxRows;

    /// <summary>
    /// The frame's pieces at one cell. Every line of the frame runs the same distance outside the cells,
    /// round the board as round a hole: the board's edge is treated as a ring of holes, so its line lies
    /// beyond the rim cells, clear of their backing and their pieces, and its corners turn outside them.
    /// </summary>
    public void SetOutline(int col, int row, float zRot)
    {
        var square = GetSquare(col, row);
        if (square == null) return;
        bool onRim = col == 0 || row == 0 || col == maxCols - 1 || row == maxRows - 1;
        float hx = HoleLineX, hy = HoleLineY;
        if (square.type != SquareTypes.NONE)
        {
            if (onRim)
                Straight(square, zRot switch
                {
                    0 => new Vector3(-hx, 0, 0),
                    90 => new Vector3(0, -hy, 0),
                    180 => new Vector3(hx, 0, 0),
                    _ => new Vector3(0, hy, 0),
                }, zRot);
            // Rim cells are visited by more than one pass; only the first one turns the corners.
            float firstPass = col == 0 ? 0 : row == maxRows - 1 ? 90 : col == maxCols - 1 ? 180 : 270;
            if (onRim && zRot != firstPass) return;
            if (IsOpen(col - 1, row - 1) && IsOpen(col, row - 1) && IsOpen(col - 1, row)) TurnAt(square, -1, 1, -hx, hy);
            if (IsOpen(col + 1, row - 1) && IsOpen(col, row - 1) && IsOpen(col + 1, row)) TurnAt(square, 1, 1, hx, hy);
            if (IsOpen(col - 1, row + 1) && IsOpen(col, row + 1) && IsOpen(col - 1, row)) TurnAt(square, -1, -1, -hx, -hy);
            if (IsOpen(col + 1, row + 1) && IsOpen(col, row + 1) && IsOpen(col + 1, row)) TurnAt(square, 1, -1, hx, -hy);
            return;
        }

        bool left = !IsOpen(col - 1, row), right = !IsOpen(col + 1, row);
        bool top = !IsOpen(col, row - 1), bottom = !IsOpen(col, row + 1);
        bool anyCorner = false;
        if (left && top) { InnerCorner(square, 0); anyCorner = true; }
        if (right && bottom) { InnerCorner(square, 180); anyCorner = true; }
        if (right && top) { InnerCorner(square, 270); anyCorner = true; }
        if (left && bottom) { InnerCorner(square, 90); anyCorner = true; }
        if (anyCorner) return;
        const float t = 0.395f;
        if (top) Straight(square, new Vector3(0, t, 0), 90);
        if (bottom) Straight(square, new Vector3(0, -t, 0), 90);
        if (left) Straight(square, new Vector3(-t, 0, 0), 0);
        if (right) Straight(square, new Vector3(t, 0, 0), 0);
    }

    /// <summary>Distance from a cell's centre to the frame line beside it, in the neighbouring hole or off the board (X), or above/below it (Y).</summary>
    float HoleLineX => squareWidth - 0.395f;
    float HoleLineY => squareHeight - 0.395f;
    /// <summary>Distance from the outer corner picture's centre to its stroke, along each axis.</summary>
    static float CornerArm => BoardLook.CornerArm;

    /// <summary>Outer corner round the cell's (sx, sy) corner whose line turns at (tx, ty) from the cell's centre.</summary>
    void TurnAt(Square square, int sx, int sy, float tx, float ty)
    {
        float rotation = (sx, sy) switch { (1, -1) => 0, (1, 1) => 90, (-1, 1) => 180, _ => 270 };
        Corner(CreateOutline(square), rotation, tx - sx * CornerArm, ty - sy * CornerArm);
    }

    void Corner(GameObject piece, float rotation, float dx, float dy)
    {
        piece.GetComponent<SpriteRenderer>()!.sprite = outline3;
        piece.transform.localRotation = rotation;
        piece.transform.localPosition = new Vector3(dx, dy, 0);
    }

    void InnerCorner(Square square, float rotation)
    {
        var piece = CreateOutline(square);
        piece.GetComponent<SpriteRenderer>()!.sprite = outline2;
        piece.transform.localRotation = rotation;
        piece.transform.localPosition = Vector3.Zero;
    }

    void Straight(Square square, Vector3 offset, float rotation)
    {
        var piece = CreateOutline(square);
        piece.transform.localRotation = rotation;
        piece.transform.localPosition = offset;
    }

    public GameObject CreateOutline(Square square)
    {
        var go = new GameObject("outline", square.transform);
        go.transform.localPosition = Vector3.Zero;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = outline1;
        sr.sortingLayerName = SortingLayerNames.Board;
        sr.sortingOrder = 1;
        return go;
    }

    public void AnimateField(Vector3 position)
    {
        float x = position.X, y = position.Y;
        if (target == Target.INGREDIENT) y += 0.3f;
        var clip = new AnimationClip("appear", 1f)
            .Curve(Props.PositionX, AnimationCurve.EaseKeys((0f, x + 15), (0.7f, x - 0.2f), (0.8f, x)))
            .Curve(Props.PositionY, AnimationCurve.EaseKeys((0f, y), (1f, y)))
            .Event(1f, "EndAnimGamField", _ => EndAnimGamField());
        var anim = GameField.GetComponent<Animation>() ?? GameField.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(clip, "appear");
        GameField.transform.localPosition = new Vector3(x + 15, y, 0);
        anim.Play("appear");
    }

    public void EndAnimGamField() => gameStatus = GameState.Playing;
}

/// <summary>The templates and pictures of the cells, obstacles and outline, and the cell pitch, as the scene sets them.</summary>
public sealed class BoardLook
{
    public string squareTemplate = Templates.Square;
    public Sprite? squareSprite1;
    public Sprite? outline1;
    public Sprite? outline2;
    public Sprite? outline3;
    public string blockTemplate = Templates.Block;
    public string wireBlockTemplate = Templates.WireBlock;
    public string solidBlockTemplate = Templates.SolidBlock;
    public string undesroyableBlockTemplate = Templates.UndestroyableBlock;
    public string thrivingBlockTemplate = Templates.ThrivingBlock;
    public float squareWidth = 1.2f;
    public float squareHeight = 1.2f;
    public Sprite? doubleBlock;
    public string itemTemplate = Templates.Item;
    public const float CagedBlockWireScale = 0.84f;
    public const float CornerArm = 0.41f;
}
