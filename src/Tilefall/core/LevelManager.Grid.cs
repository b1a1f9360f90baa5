using Tilefall.Engine;

namespace Tilefall;

// The board grid: queries, building the cells and obstacles, the outline and the slide-in.
public partial class LevelManager
{
    // Templates and pictures of the cells, obstacles and outline, and the cell pitch.
    public string squareTemplate = Templates.Square;
    public Sprite? squareSprite1;
    public Sprite? outline1, outline2, outline3;
    /// <summary>Short turn for frame corners that lie closer together than a cell (a rim beside a hole).</summary>
    public Sprite? outlineTurn;
    public string blockTemplate = Templates.Block;
    public string wireBlockTemplate = Templates.WireBlock;
    public string solidBlockTemplate = Templates.SolidBlock;
    public string undesroyableBlockTemplate = Templates.UndestroyableBlock;
    public string thrivingBlockTemplate = Templates.ThrivingBlock;
    public float squareWidth = 1.2f;
    public float squareHeight = 1.2f;
    public Sprite? doubleBlock;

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

    public List<Square> GetRowSquaresObstacles(int row)
    {
        var list = new List<Square>();
        for (int col = 0; col < maxCols; col++)
            if (GetSquare(col, row, true) is { } s && s.IsHaveDestroybleObstacle()) list.Add(s);
        return list;
    }

    public List<Square> GetColumnSquaresObstacles(int col)
    {
        var list = new List<Square>();
        for (int row = 0; row < maxRows; row++)
            if (GetSquare(col, row, true) is { } s && s.IsHaveDestroybleObstacle()) list.Add(s);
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
        if (kind != SquareTypes.UNDESTROYABLE && obstacle.GetComponent<SpriteRenderer>() is { } sr) sr.sortingOrder = 3;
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

    bool IsHole(int col, int row) => GetSquare(col, row, true)?.type == SquareTypes.NONE;

    public void SetOutline(int col, int row, float zRot)
    {
        var square = GetSquare(col, row);
        if (square == null) return;
        bool onRim = col == 0 || row == 0 || col == maxCols - 1 || row == maxRows - 1;
        if (square.type != SquareTypes.NONE)
        {
            if (onRim)
            {
                var piece = CreateOutline(square);
                var sr = piece.GetComponent<SpriteRenderer>()!;
                sr.sprite = outline1;
                piece.transform.localRotation = zRot;
                piece.transform.localPosition = zRot switch
                {
                    0 => new Vector3(-0.425f, 0, 0),
                    90 => new Vector3(0, -0.425f, 0),
                    180 => new Vector3(0.425f, 0, 0),
                    _ => new Vector3(0, 0.425f, 0),
                };
                const float d = 0.015f;
                if (col == 0 && row == 0) Corner(piece, 180, -d, d);
                if (col == maxCols - 1 && row == 0) Corner(piece, 90, d, d);
                if (col == 0 && row == maxRows - 1) Corner(piece, -90, -d, -d);
                if (col == maxCols - 1 && row == maxRows - 1) Corner(piece, 0, d, -d);
                RimMeetsHole(square, col, row, zRot);
            }
            // Where a cell's sides face holes the frame runs on the hole side, so the turn round the
            // cell's corner sits out in the diagonal hole, not inside the cell. Rim cells are visited by
            // more than one pass; only the first one looks.
            float firstPass = col == 0 ? 0 : row == maxRows - 1 ? 90 : col == maxCols - 1 ? 180 : 270;
            if (onRim && zRot != firstPass) return;
            float hx = HoleLineX, hy = HoleLineY;
            if (IsHole(col - 1, row - 1) && IsHole(col, row - 1) && IsHole(col - 1, row)) TurnAt(square, -1, 1, -hx, hy);
            if (IsHole(col + 1, row - 1) && IsHole(col, row - 1) && IsHole(col + 1, row)) TurnAt(square, 1, 1, hx, hy);
            if (IsHole(col - 1, row + 1) && IsHole(col, row + 1) && IsHole(col - 1, row)) TurnAt(square, -1, -1, -hx, -hy);
            if (IsHole(col + 1, row + 1) && IsHole(col, row + 1) && IsHole(col + 1, row)) TurnAt(square, 1, -1, hx, -hy);
            return;
        }

        bool left = !IsHole(col - 1, row), right = !IsHole(col + 1, row);
        bool top = !IsHole(col, row - 1), bottom = !IsHole(col, row + 1);
        bool anyCorner = false;
        if (left && top) { HoleCorner(square, col, row, -1, 1, 0); anyCorner = true; }
        if (right && bottom) { HoleCorner(square, col, row, 1, -1, 180); anyCorner = true; }
        if (right && top) { HoleCorner(square, col, row, 1, 1, 270); anyCorner = true; }
        if (left && bottom) { HoleCorner(square, col, row, -1, -1, 90); anyCorner = true; }
        if (anyCorner) return;
        if (top) HoleSide(square, col, row, 0, 1);
        if (bottom) HoleSide(square, col, row, 0, -1);
        if (left) HoleSide(square, col, row, -1, 0);
        if (right) HoleSide(square, col, row, 1, 0);
    }

    bool InGrid(int col, int row) => col >= 0 && row >= 0 && col < maxCols && row < maxRows;

    /// <summary>Grid step one unit along (dx, dy) in local space, where +y is the row above.</summary>
    static (int col, int row) Step(int col, int row, int dx, int dy) => (col + dx, row - dy);

    /// <summary>True when the hole one step along (dx, dy) still has a cell on side (sx, sy), so the line runs on straight.</summary>
    bool LineGoesOn(int col, int row, int dx, int dy, int sx, int sy)
    {
        var (c, r) = Step(col, row, dx, dy);
        if (!InGrid(c, r) || !IsHole(c, r)) return false;
        var (nc, nr) = Step(c, r, sx, sy);
        return InGrid(nc, nr) && !IsHole(nc, nr);
    }

    /// <summary>
    /// Inner corner of a hole with cells on sides sx and sy. When one of its arms runs off the board the
    /// rim turns onto this line less than a cell away, so a short turn is used, and a straight piece
    /// carries on the other arm where the line goes on past this hole.
    /// </summary>
    void HoleCorner(Square square, int col, int row, int sx, int sy, float rotation)
    {
        var (hc, hr) = Step(col, row, -sx, 0);
        var (vc, vr) = Step(col, row, 0, -sy);
        bool horizontalOff = !InGrid(hc, hr), verticalOff = !InGrid(vc, vr);
        if (!horizontalOff && !verticalOff) { InnerCorner(square, rotation); return; }
        const float t = 0.395f, reach = 0.2f + 0.61f;
        ShortTurn(square, sx, sy, sx * t, sy * t);
        if (!horizontalOff && LineGoesOn(col, row, -sx, 0, 0, sy)) Straight(square, new Vector3(sx * t - sx * reach, sy * t, 0), 90);
        if (!verticalOff && LineGoesOn(col, row, 0, -sy, sx, 0)) Straight(square, new Vector3(sx * t, sy * t - sy * reach, 0), 0);
    }

    /// <summary>
    /// Straight line along a hole's side facing a cell at (sx, sy). Where the line runs off the board the
    /// rim has already turned onto it, so the piece is moved back from there, or left out when the cell's
    /// own corners cover the side.
    /// </summary>
    void HoleSide(Square square, int col, int row, int sx, int sy)
    {
        const float t = 0.395f;
        var offset = new Vector3(sx * t, sy * t, 0);
        float rotation = sx == 0 ? 90 : 0;
        int ax = sy, ay = sx; // along the side
        bool plusOff = !InGrid(Step(col, row, ax, ay).col, Step(col, row, ax, ay).row);
        bool minusOff = !InGrid(Step(col, row, -ax, -ay).col, Step(col, row, -ax, -ay).row);
        if (!plusOff && !minusOff) { Straight(square, offset, rotation); return; }
        if (plusOff && minusOff) return;
        int away = plusOff ? -1 : 1;
        if (!LineGoesOn(col, row, away * ax, away * ay, sx, sy)) return;
        // Near end just short of where the rim's turn begins to bend.
        float shift = away * (0.61f - (RimLine - 0.2f));
        Straight(square, offset + new Vector3(ax * shift, ay * shift, 0), rotation);
    }

    /// <summary>Distance from a cell's centre to the frame line drawn in the neighbouring hole beside it (X) or above/below it (Y).</summary>
    float HoleLineX => squareWidth - 0.395f;
    float HoleLineY => squareHeight - 0.395f;
    /// <summary>Distance from a rim cell's centre to the frame line along the board's edge.</summary>
    const float RimLine = 0.425f;
    /// <summary>Distance from the outer corner picture's centre to its stroke, along each axis.</summary>
    const float CornerArm = 0.41f;

    /// <summary>
    /// A rim cell whose neighbour along the board's edge is a hole: the edge line must turn there onto
    /// the hole's line, or it ends in the open beside the hole's corner piece.
    /// </summary>
    void RimMeetsHole(Square square, int col, int row, float zRot)
    {
        switch (zRot)
        {
            case 0:
                if (IsHole(col, row - 1)) ShortTurn(square, -1, 1, -RimLine, HoleLineY);
                if (IsHole(col, row + 1)) ShortTurn(square, -1, -1, -RimLine, -HoleLineY);
                break;
            case 90:
                if (IsHole(col - 1, row)) ShortTurn(square, -1, -1, -HoleLineX, -RimLine);
                if (IsHole(col + 1, row)) ShortTurn(square, 1, -1, HoleLineX, -RimLine);
                break;
            case 180:
                if (IsHole(col, row - 1)) ShortTurn(square, 1, 1, RimLine, HoleLineY);
                if (IsHole(col, row + 1)) ShortTurn(square, 1, -1, RimLine, -HoleLineY);
                break;
            default:
                if (IsHole(col - 1, row)) ShortTurn(square, -1, 1, -HoleLineX, RimLine);
                if (IsHole(col + 1, row)) ShortTurn(square, 1, 1, HoleLineX, RimLine);
                break;
        }
    }

    /// <summary>Short turn round the (sx, sy) corner (its arms run the other way) with its corner at (tx, ty).</summary>
    void ShortTurn(Square square, int sx, int sy, float tx, float ty)
    {
        var piece = CreateOutline(square);
        piece.GetComponent<SpriteRenderer>()!.sprite = outlineTurn;
        piece.transform.localRotation = (sx, sy) switch { (1, -1) => 0, (1, 1) => 90, (-1, 1) => 180, _ => 270 };
        piece.transform.localPosition = new Vector3(tx, ty, 0);
    }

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
