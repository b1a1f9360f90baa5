using Tilefall.Engine;

namespace Tilefall;

/// <summary>One cell of the board: its kind, its stack of obstacle layers and the piece on it.</summary>
public partial class Square : Behaviour
{
    public Item? item;
    public int row;
    public int col;
    public SquareTypes type = SquareTypes.EMPTY;
    /// <summary>Obstacle layers from the bottom one to the top one.</summary>
    public List<GameObject> block = new();
    /// <summary>Scratch counter of the match search.</summary>
    public int ccc;

    public SpriteRenderer? background;

    static LevelManager LM => LevelManager.THIS;

    protected override void Start()
    {
        var lm = LM;
        // With maxRows 9 only cells in row 8 pass; the second ingredient slot is read only if the
        // first doesn't match.
        if (row == lm.maxRows - 1 && lm.target == Target.INGREDIENT &&
            (IsIngredient(lm.ingrTarget[0]) || IsIngredient(lm.ingrTarget[1])))
        {
            var arrow = GameObject.Instantiate(Templates.ArrowIngredients, null, transform);
            arrow.transform.localPosition = new Vector3(0, -0.8f, 0);
        }

        static bool IsIngredient(Ingredients i) => i is Ingredients.Ingredient1 or Ingredients.Ingredient2;
    }

    public bool IsNone() => type == SquareTypes.NONE;

    /// <summary>
    /// A WIREBLOCK cell passes here yet fails CanGoOut, so a piece may enter it but not leave.
    /// </summary>
    public bool CanGoInto() => type is not (SquareTypes.NONE or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING);

    public bool CanGoOut() => type != SquareTypes.WIREBLOCK;

    public Square? GetNeighborLeft(bool safe = false) => LM.GetSquare(col - 1, row, safe);
    public Square? GetNeighborRight(bool safe = false) => LM.GetSquare(col + 1, row, safe);
    public Square? GetNeighborTop(bool safe = false) => LM.GetSquare(col, row - 1, safe);
    public Square? GetNeighborBottom(bool safe = false) => LM.GetSquare(col, row + 1, safe);

    /// <summary>The existing adjacent cells: bottom, top, left, right.</summary>
    public List<Square> GetAllNeghbors()
    {
        // Null lookups are skipped, so the list may hold fewer than four cells and positions don't
        // identify directions.
        var list = new List<Square>(4);
        if (GetNeighborBottom() is { } b) list.Add(b);
        if (GetNeighborTop() is { } t) list.Add(t);
        if (GetNeighborLeft() is { } l) list.Add(l);
        if (GetNeighborRight() is { } r) list.Add(r);
        return list;
    }

    public override string ToString() => $"Square({col},{row} {type})";
}
