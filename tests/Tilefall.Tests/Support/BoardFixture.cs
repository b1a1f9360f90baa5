using System.Globalization;
using System.Text;
using Tilefall.Engine;

namespace Tilefall.Tests.Support;

/// <summary>
/// A real game scene whose board is set from a few lines of text, pieces at rest, state Playing.
/// <para>Notation: rows on lines, cells separated by blanks.</para>
/// <list type="bullet">
/// <item>Colours: R=0 red, Y=1 yellow, G=2 green, B=3 blue, P=4 purple, T=5 teal.</item>
/// <item>Kinds after the colour: <c>R|</c> vertical striped, <c>R-</c> horizontal striped, <c>R*</c> package.</item>
/// <item><c>@</c> colour bomb, <c>%1</c> / <c>%2</c> ingredient, <c>.</c> a cell with no piece, <c>#</c> a hole.</item>
/// <item>Cell obstacles in brackets after the piece: <c>R[b]</c> block, <c>R[bb]</c> double block, <c>R[w]</c> wire,
/// <c>R[bw]</c> block under a wire; filled cells have no piece: <c>[s]</c> solid, <c>[u]</c> indestructible, <c>[t]</c> thriving.</item>
/// </list>
/// <para>Rendered boards can show pieces the fixture did not place (refills) as <c>+</c>, since their colours are random.</para>
/// </summary>
public sealed class BoardFixture
{
    const string Letters = "RYGBPT";

    readonly HashSet<Item> _placed = new();

    BoardFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public LevelManager LM => LevelManager.THIS;

    /// <param name="goals">Goal list text; by default a score goal no test reaches.</param>
    public static BoardFixture Build(string board, int colorLimit = 5, int limit = 30, LIMIT limitType = LIMIT.MOVES,
        Target mode = Target.SCORE, string? goals = null, int seed = 1, string? collectItems = null)
    {
        var rows = board.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int cols = cells[0].Length;
        if (cells.Any(r => r.Length != cols)) throw new ArgumentException("every row needs the same number of cells");

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"MODE {(int)mode}\nSIZE {cols}/{rows.Length}\nLIMIT {(int)limitType}/{limit}\nCOLOR LIMIT {Math.Clamp(colorLimit, LevelRules.MinColors, LevelRules.MaxColors)}\nSTARS 1000000/2000000/3000000\n");
        if (collectItems != null) text.Append("COLLECT ITEMS ").Append(collectItems).Append('\n');
        foreach (var row in cells) text.Append(string.Join(' ', row.Select(CellDigits))).Append('\n');

        var host = TestGame.Start(seed, options: new GameOptions { OpenLevel = 1 });
        host.World.Resources.SetText("Levels/1", text.ToString());
        host.World.Resources.SetText("Targets/Level1", goals ?? "SCORE count=100000000 icon=target_score");
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "the fixture board reaching Playing");
        host.RunUntil(() => LevelManager.THIS.IsAllItemsFallDown() && !LevelManager.THIS.DragBlocked, 10, "the fixture board settling");

        // Levels play with 3 to 6 colours; a test of the colour rule may still ask for fewer.
        LevelManager.THIS.levelDefinition.colorLimit = colorLimit;
        var fixture = new BoardFixture(host);
        fixture.Place(cells);
        host.Step();
        return fixture;
    }

    static string CellDigits(string token)
    {
        if (token == "#") return "00";
        string marks = token.Contains('[') ? token[(token.IndexOf('[') + 1)..token.IndexOf(']')] : "";
        return marks switch
        {
            "" => "10",
            "b" => "20",
            "bb" => "50",
            "w" => "13",
            "bw" => "23",
            "s" => "14",
            "u" => "16",
            "t" => "17",
            _ => throw new ArgumentException($"unknown cell mark [{marks}]"),
        };
    }

    void Place(string[][] cells)
    {
        var lm = LM;
        for (int row = 0; row < cells.Length; row++)
            for (int col = 0; col < cells[row].Length; col++)
            {
                var square = lm.GetSquare(col, row)!;
                var token = cells[row][col];
                var piece = token.Contains('[') ? token[..token.IndexOf('[')] : token;
                if (piece is "" or "." or "#")
                {
                    if (square.item != null)
                    {
                        EngineObject.DestroyImmediate(square.item.gameObject);
                        square.item = null;
                    }
                    continue;
                }
                var item = square.item ?? NewItem(square);
                _placed.Add(item);
                SetPiece(item, piece);
                item.falling = false;
                item.transform.position = square.transform.position;
            }
    }

    Item NewItem(Square square)
    {
        var go = GameObject.Instantiate(LM.itemTemplate, square.transform.position, LM.GameField.transform);
        var item = go.GetComponent<Item>()!;
        item.square = square;
        square.item = item;
        Host.Step(); // its start-up picks a colour; the fixture sets it right after
        return item;
    }

    static void SetPiece(Item item, string piece)
    {
        if (piece == "@")
        {
            item.SetKindImmediately(ItemsTypes.BOMB);
            item.appeared = true;
            return;
        }
        if (piece.StartsWith('%'))
        {
            item.color = Item.IngredientColor;
            item.currentType = item.debugType = ItemsTypes.INGREDIENT;
            item.sprRenderer.sprite = GameArt.GoalIcon("ingredient_" + piece[1..]);
            item.gameObject.name = "ingredient_" + Item.IngredientColor.ToString(CultureInfo.InvariantCulture);
            return;
        }
        int colour = Letters.IndexOf(piece[0]);
        if (colour < 0) throw new ArgumentException($"unknown colour '{piece[0]}'");
        item.SetColor(colour);
        var kind = piece.Length > 1 ? piece[1] switch
        {
            '|' => ItemsTypes.VERTICAL_STRIPPED,
            '-' => ItemsTypes.HORIZONTAL_STRIPPED,
            '*' => ItemsTypes.PACKAGE,
            _ => throw new ArgumentException($"unknown kind mark '{piece[1]}'"),
        } : ItemsTypes.NONE;
        item.SetKindImmediately(kind);
        if (kind != ItemsTypes.NONE) item.appeared = true;
    }

    /// <summary>The board as text in the same notation (pieces only; obstacles as they stand now).</summary>
    /// <param name="markNew">Plain pieces the fixture did not place show as <c>+</c>.</param>
    public string Render(bool markNew = false)
    {
        var lm = LM;
        var sb = new StringBuilder();
        for (int row = 0; row < lm.maxRows; row++)
        {
            var tokens = new List<string>();
            for (int col = 0; col < lm.maxCols; col++)
            {
                var sq = lm.GetSquare(col, row)!;
                var item = sq.item;
                bool isNew = markNew && item != null && !item.IsDestroyed && item.currentType == ItemsTypes.NONE && !_placed.Contains(item);
                tokens.Add(sq.type == SquareTypes.NONE ? "#" : (isNew ? "+" : Token(item)) + Marks(sq));
            }
            sb.Append(string.Join(' ', tokens)).Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    static string Token(Item? item)
    {
        if (item == null || item.IsDestroyed) return ".";
        return item.currentType switch
        {
            ItemsTypes.BOMB => "@",
            ItemsTypes.INGREDIENT => "%" + (item.sprRenderer.sprite?.Name == GameArt.GoalIcon("ingredient_2").Name ? "2" : "1"),
            _ => Letters[Math.Clamp(item.color, 0, 5)] + item.currentType switch
            {
                ItemsTypes.VERTICAL_STRIPPED => "|",
                ItemsTypes.HORIZONTAL_STRIPPED => "-",
                ItemsTypes.PACKAGE => "*",
                _ => "",
            },
        };
    }

    static string Marks(Square sq)
    {
        int blocks = sq.block.Count(b => !b.IsDestroyed && b.name == "Block(Clone)");
        string m = new string('b', blocks) + sq.type switch
        {
            SquareTypes.WIREBLOCK => "w",
            SquareTypes.SOLIDBLOCK => "s",
            SquareTypes.UNDESTROYABLE => "u",
            SquareTypes.THRIVING => "t",
            _ => "",
        };
        return m.Length == 0 ? "" : $"[{m}]";
    }

    public Square Cell(int col, int row) => LM.GetSquare(col, row)!;

    public Item Piece(int col, int row) => Cell(col, row).item ?? throw new InvalidOperationException($"no piece at {col},{row}");

    /// <summary>Drags the piece at (col, row) onto its neighbour in a direction, with real input.</summary>
    public void Swap(int col, int row, int dCol, int dRow)
    {
        var from = Cell(col, row).transform.position;
        var to = Cell(col + dCol, row + dRow).transform.position;
        Host.Drag(from, to);
    }
}
