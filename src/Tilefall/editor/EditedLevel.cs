using System.Globalization;

namespace Tilefall.Editor;

/// <summary>
/// The level being edited: its definition, its goal list and the goal list's comment lines. Every change goes
/// through a method that refuses what the level format refuses (the problem in the maker's words), so the texts
/// it writes always read back.
/// </summary>
public sealed class EditedLevel
{
    public const int MaxLimit = 999;
    public const int MaxGoalCount = 99999;
    public const int MaxScore = 9_999_999;

    public LevelDefinition Level { get; private set; } = new();
    public List<TargetObject> Goals { get; private set; } = [];
    public List<string> Comments { get; private set; } = [];

    /// <summary>A level to start from: a 9 × 9 board of plain cells, a score to reach in 25 moves.</summary>
    public static EditedLevel New()
    {
        var level = new LevelDefinition { target = Target.SCORE, limitType = LIMIT.MOVES, Limit = 25, colorLimit = 5, star1 = 1000, star2 = 2000, star3 = 3000 };
        var edited = new EditedLevel { Level = level };
        edited.Goals.Add(Goal(Target.SCORE, 1000, 0));
        return edited;
    }

    /// <exception cref="LevelFormatException">A text the game would refuse.</exception>
    public static EditedLevel Read(string levelText, string goalsText, string levelFile = "level", string goalsFile = "goals")
    {
        var level = new LevelDefinition();
        Tilefall.LevelText.Apply(levelText, level, levelFile);
        var goals = TargetListText.Parse(goalsText, goalsFile);
        var comments = new List<string>();
        foreach (string line in goalsText.Split('\n'))
        {
            string bare = line.TrimEnd('\r').TrimStart(' ', '\t');
            if (bare.StartsWith('#')) comments.Add(bare[1..]);
        }
        return new EditedLevel { Level = level, Goals = goals.targets, Comments = comments };
    }

    public string LevelText() => LevelTextWriter.Level(Level);

    public string GoalsText() => LevelTextWriter.Goals(Goals, Comments);

    public EditedLevel Copy() => Read(LevelText(), GoalsText());

    // ---- the board ----

    public int Cols => Level.maxCols;
    public int Rows => Level.maxRows;

    public SquareBlocks Cell(int col, int row) => Level.GetCell(col, row);

    public bool Inside(int col, int row) => col >= 0 && row >= 0 && col < Cols && row < Rows;

    /// <summary>
    /// Lays a brush on a cell; false when the cell already looked so, or a piece brush's piece may not stand there
    /// (<see cref="PieceProblem"/> says why). A cell painted into one no piece stands on loses its placed piece.
    /// </summary>
    public bool Paint(int col, int row, Brush brush, int colour = -1)
    {
        if (!Inside(col, row)) return false;
        var cell = Cell(col, row);
        if (brush.IsPiece)
        {
            if (PieceProblem(col, row, brush, colour) != null) return false;
            int c = brush.TakesColour ? colour : -1;
            if (cell.piece == brush.Piece && cell.pieceColor == c) return false;
            (cell.piece, cell.pieceColor) = (brush.Piece, c);
            return true;
        }
        var (block, obstacle) = brush.Apply(cell.block, cell.obstacle);
        if (block == cell.block && obstacle == cell.obstacle) return false;
        (cell.block, cell.obstacle) = (block, obstacle);
        if (!CellRules.CanGoInto(cell.BoardKind)) (cell.piece, cell.pieceColor) = (ItemsTypes.NONE, -1);
        KeepBlocksGoal();
        return true;
    }

    /// <summary>Why a piece brush may not place its piece on a cell, in the level format's words; null when it may.</summary>
    public string? PieceProblem(int col, int row, Brush brush, int colour)
    {
        if (!Inside(col, row)) return "no such cell";
        var kind = Cell(col, row).BoardKind;
        if (!CellRules.CanGoInto(kind)) return $"cell ({col}, {row}): a special piece needs a cell a piece can stand on, not {Tilefall.LevelText.KindName(kind)}";
        if (brush.TakesColour && colour >= Level.colorLimit)
            return $"colour {colour} is not among the level's {Level.colorLimit} colours (0 to {Level.colorLimit - 1})";
        return null;
    }

    /// <summary>Makes a cell a plain one again, without a placed piece.</summary>
    public bool Clear(int col, int row)
    {
        if (!Inside(col, row)) return false;
        var cell = Cell(col, row);
        bool hadPiece = cell.piece != ItemsTypes.NONE;
        (cell.piece, cell.pieceColor) = (ItemsTypes.NONE, -1);
        return Paint(col, row, Brush.Plain) || hadPiece;
    }

    /// <summary>Marks the level hard or not: its map node and play panel show a "Hard" tag.</summary>
    public void SetHard(bool hard) => Level.hard = hard;

    /// <summary>A new size; the cells the old and the new board share are kept, new ones are plain.</summary>
    public string? Resize(int cols, int rows)
    {
        if (cols < 1 || rows < 1 || cols > LevelDefinition.MaxBoardSize || rows > LevelDefinition.MaxBoardSize)
            return $"a board is 1 to {LevelDefinition.MaxBoardSize} cells wide and high";
        var cells = new SquareBlocks[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var old = Inside(c, r) ? Cell(c, r) : null;
                cells[r * cols + c] = new SquareBlocks
                {
                    block = old?.block ?? SquareTypes.EMPTY, obstacle = old?.obstacle ?? SquareTypes.NONE,
                    piece = old?.piece ?? ItemsTypes.NONE, pieceColor = old?.pieceColor ?? -1,
                };
            }
        (Level.maxCols, Level.maxRows, Level.levelSquaresFile) = (cols, rows, cells);
        KeepBlocksGoal();
        return null;
    }

    // ---- the settings ----

    public string? SetLimit(LIMIT kind, int value)
    {
        if (value < 1) return "the limit must be at least 1";
        if (value > MaxLimit) return $"the limit is at most {MaxLimit}";
        (Level.limitType, Level.Limit) = (kind, value);
        return null;
    }

    public string? SetColours(int colours)
    {
        if (LevelRules.ColorLimitProblem(colours) is { } problem) return problem;
        foreach (var g in Goals)
            if (g.type == Target.COLLECT && g.color >= colours)
                return $"a goal collects colour {g.color}: change it before leaving the level {colours} colours";
        foreach (var cell in Level.levelSquaresFile)
            if (cell.piece != ItemsTypes.NONE && cell.pieceColor >= colours)
                return $"a placed piece has colour {cell.pieceColor}: change it before leaving the level {colours} colours";
        Level.colorLimit = colours;
        return null;
    }

    /// <summary>Star <paramref name="index"/> (0 to 2) to <paramref name="score"/>; the three must rise.</summary>
    public string? SetStar(int index, int score)
    {
        int[] stars = [Level.star1, Level.star2, Level.star3];
        stars[index] = score;
        return SetStars(stars[0], stars[1], stars[2]);
    }

    public string? SetStars(int one, int two, int three)
    {
        if (one < 1 || two <= one || three <= two) return $"stars {one}/{two}/{three} must be positive and rising";
        if (three > MaxScore) return $"a star score is at most {MaxScore}";
        (Level.star1, Level.star2, Level.star3) = (one, two, three);
        return null;
    }

    /// <summary>A new goal kind: the goals of the old kind go, a score goal stays, and the new kind gets its first goal.</summary>
    public void SetMode(Target mode)
    {
        if (mode == Level.target) return;
        Level.target = mode;
        Goals.RemoveAll(g => g.type != Target.SCORE);
        if (mode != Target.SCORE) AddGoal(mode);
        else if (Goals.Count == 0) AddGoal(Target.SCORE);
        KeepCollectSettings();
    }

    /// <summary>The goal kinds that may be added now: the level's own kind and a score goal, each while there is room.</summary>
    public string? AddGoal(Target kind)
    {
        if (kind != Level.target && kind != Target.SCORE) return $"a {Level.target} level takes {Level.target} goals and a score goal";
        int same = Goals.Count(g => g.type == kind);
        int room = kind switch { Target.COLLECT or Target.INGREDIENT => 2, _ => 1 };
        if (same >= room) return room == 1 ? $"the level has its {kind} goal" : $"a level takes at most {room} {kind} goals";
        int pick = 0;
        if (kind == Target.COLLECT)
            while (pick < Level.colorLimit && Goals.Exists(g => g.type == Target.COLLECT && g.color == pick)) pick++;
        if (kind == Target.INGREDIENT)
            pick = Goals.Exists(g => g.type == Target.INGREDIENT && g.iconName == Icon(Target.INGREDIENT, 0)) ? 1 : 0;
        int count = kind switch { Target.SCORE => Math.Max(1, Level.star1), Target.BLOCKS => Math.Max(1, Level.BlockLayers()), Target.INGREDIENT => 1, _ => 15 };
        Goals.Add(Goal(kind, count, pick));
        KeepCollectSettings();
        return null;
    }

    public string? RemoveGoal(int index)
    {
        if (index < 0 || index >= Goals.Count) return "no such goal";
        var g = Goals[index];
        if (g.type == Level.target && Goals.Count(x => x.type == g.type) == 1) return $"a {Level.target} level needs a {g.type} goal";
        Goals.RemoveAt(index);
        KeepCollectSettings();
        return null;
    }

    public string? SetGoalCount(int index, int count)
    {
        var g = Goals[index];
        if (g.type == Target.BLOCKS)
        {
            // Only ever to the board's count, which a level read from a file may not have yet.
            int layers = Math.Max(1, Level.BlockLayers());
            if (g.targetCount == layers) return $"the blocks goal counts the board's {layers} block layers; paint blocks to change it";
            g.targetCount = layers;
            return null;
        }
        if (count < 1) return "a goal's count is at least 1";
        if (count > MaxGoalCount) return $"a goal's count is at most {MaxGoalCount}";
        g.targetCount = count;
        KeepCollectSettings();
        return null;
    }

    /// <summary>The colour of a collect goal, or which ingredient (0 or 1) an ingredient goal brings down.</summary>
    public string? SetGoalKind(int index, int pick)
    {
        var g = Goals[index];
        switch (g.type)
        {
            case Target.COLLECT:
                if (pick < 0 || pick >= Level.colorLimit) return $"the level has colours 0 to {Level.colorLimit - 1}";
                if (Goals.Exists(x => x != g && x.type == Target.COLLECT && x.color == pick)) return $"another goal collects colour {pick}";
                g.color = pick;
                break;
            case Target.INGREDIENT:
                if (pick is < 0 or > 1) return "there are two ingredients";
                if (Goals.Exists(x => x != g && x.iconName == Icon(Target.INGREDIENT, pick))) return "another goal brings that ingredient down";
                break;
            default:
                return $"a {g.type} goal has nothing to choose";
        }
        g.iconName = Icon(g.type, pick);
        KeepCollectSettings();
        return null;
    }

    /// <summary>Which colour or ingredient a goal is about (0 for the others).</summary>
    public static int KindOf(TargetObject g) => g.type switch
    {
        Target.COLLECT => g.color,
        Target.INGREDIENT => g.iconName == Icon(Target.INGREDIENT, 1) ? 1 : 0,
        _ => 0,
    };

    static TargetObject Goal(Target kind, int count, int pick) => new()
    {
        type = kind, targetCount = count, color = kind == Target.COLLECT ? pick : 0, iconName = Icon(kind, pick),
    };

    static string Icon(Target kind, int pick) => kind switch
    {
        Target.SCORE => "target_score",
        Target.BLOCKS => "target_blocks",
        Target.COLLECT => "piece_" + pick.ToString(CultureInfo.InvariantCulture),
        _ => "ingredient_" + (pick + 1).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The level text's collect settings follow the goals, as the banner shows them and the checker wants.</summary>
    void KeepCollectSettings()
    {
        Level.ResetCollectSettings();
        int slot = 0;
        foreach (var g in Goals)
        {
            if (g.type != Level.target || slot == 2) continue;
            if (g.type == Target.COLLECT) Level.collectItems[slot] = (CollectItems)(g.color + 1);
            else if (g.type == Target.INGREDIENT) Level.ingrTarget[slot] = (Ingredients)(KindOf(g) + 1);
            else continue;
            Level.ingrCountTarget[slot++] = g.targetCount;
        }
        KeepBlocksGoal();
    }

    /// <summary>A blocks goal counts every layer on the board.</summary>
    void KeepBlocksGoal()
    {
        foreach (var g in Goals)
            if (g.type == Target.BLOCKS) g.targetCount = Math.Max(1, Level.BlockLayers());
    }
}
