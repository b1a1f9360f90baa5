using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// What the game teaches a player once: each goal kind, the clock, each obstacle kind, ingredients, and how a
/// special piece is made. The names are also the stored keys' ("Taught.Cages").
/// </summary>
public enum Lesson
{
    ScoreGoal,
    CollectGoal,
    Blocks,
    TimeLimit,
    Cages,
    Ingredients,
    DoubleBlocks,
    SolidBlocks,
    StoneBlocks,
    ThrivingBlocks,
    /// <summary>Not a level's content: the hand that shows a move making a special piece.</summary>
    SpecialPiece,
}

/// <summary>Which lessons a level calls for, and which of them this profile has had.</summary>
public static class Lessons
{
    /// <summary>The lessons a level's content calls for, in the order they are given.</summary>
    public static List<Lesson> In(LevelDefinition level)
    {
        var found = new List<Lesson>();
        void Add(Lesson l) { if (!found.Contains(l)) found.Add(l); }
        switch (level.target)
        {
            case Target.SCORE: Add(Lesson.ScoreGoal); break;
            case Target.COLLECT: Add(Lesson.CollectGoal); break;
            case Target.INGREDIENT: Add(Lesson.Ingredients); break;
            case Target.BLOCKS: Add(Lesson.Blocks); break;
        }
        if (level.limitType == LIMIT.TIME) Add(Lesson.TimeLimit);
        // Cells in reading order; a kind counts as the board builder lays it (obstacles only on plain and block cells).
        for (int i = 0; i < level.levelSquaresFile.Length && i < level.maxRows * level.maxCols; i++)
        {
            var cell = level.levelSquaresFile[i];
            if (cell.block is not (SquareTypes.EMPTY or SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK)) continue;
            if (cell.block == SquareTypes.BLOCK) Add(Lesson.Blocks);
            if (cell.block == SquareTypes.DOUBLEBLOCK) Add(Lesson.DoubleBlocks);
            switch (cell.obstacle)
            {
                case SquareTypes.WIREBLOCK: Add(Lesson.Cages); break;
                case SquareTypes.SOLIDBLOCK: Add(Lesson.SolidBlocks); break;
                case SquareTypes.UNDESTROYABLE: Add(Lesson.StoneBlocks); break;
                case SquareTypes.THRIVING: Add(Lesson.ThrivingBlocks); break;
            }
        }
        return found;
    }

    /// <summary>
    /// Whether the profile has had the lesson. The key holds 1 once it has; anything else it holds (another type, a
    /// stray number) is damage: it reads as not taught, so the lesson comes again, and is logged once a run.
    /// </summary>
    public static bool IsTaught(Lesson lesson)
    {
        var key = StoredKeys.Taught(lesson);
        var prefs = World.Current.Prefs;
        if (!key.Exists(prefs)) return false;
        if (key.Get(prefs) == 1) return true;
        // Only 1 is ever written: a number of another type reads as 0 in the typed store.
        if (Reported.Add(key.Name)) Debug.LogWarning($"{key.Name} holds something other than 1: taken as not taught yet");
        return false;
    }

    public static void MarkTaught(Lesson lesson)
    {
        StoredKeys.Taught(lesson).Set(1);
        PlayerPrefs.Save();
    }

    /// <summary>The lessons of the level not yet taught to this profile.</summary>
    public static List<Lesson> NewIn(LevelDefinition level) => In(level).FindAll(l => !IsTaught(l));

    sealed class Shared { public readonly HashSet<string> Reported = new(StringComparer.Ordinal); }
    static readonly WorldLocal<Shared> Local = new();
    static HashSet<string> Reported => Local.Value.Reported;
}
