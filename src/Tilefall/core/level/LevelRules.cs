namespace Tilefall;

/// <summary>
/// What a level must satisfy to be played: the game's loader and check-levels apply the same rules, so a level the
/// checker rejects never loads in the game. Values written in a level text are checked at their line while it is
/// read (<see cref="LevelText"/>); <see cref="Check"/> covers the level as loaded, including values its text left
/// to earlier levels or defaults, and the goal list against the level.
/// </summary>
public static class LevelRules
{
    public const int MinColors = 3;
    /// <summary>The art has six piece colours; a seventh would be invisible and still match.</summary>
    public const int MaxColors = 6;

    public static string? ColorLimitProblem(int colors) =>
        colors < MinColors || colors > MaxColors ? $"COLOR LIMIT {colors} is outside {MinColors} to {MaxColors}" : null;

    public static string? StarsProblem(LevelDefinition level) =>
        level.star1 < 1 || level.star2 <= level.star1 || level.star3 <= level.star2
            ? $"STARS {level.star1}/{level.star2}/{level.star3} must be positive and increasing"
            : null;

    /// <summary>Every problem of a loaded level and its goals; empty when it can be played.</summary>
    public static List<LevelFormatException> Check(LevelDefinition level, TargetLevel goals, string levelFile, string goalsFile)
    {
        var problems = new List<LevelFormatException>();
        void Level(string? problem)
        {
            if (problem != null) problems.Add(new LevelFormatException(levelFile, 0, problem));
        }

        Level(Enum.IsDefined(level.target) ? null : $"MODE {(int)level.target} is not a goal kind (0 to 3)");
        Level(Enum.IsDefined(level.limitType) ? null : $"LIMIT kind {(int)level.limitType} is neither 0 (moves) nor 1 (seconds)");
        Level(level.Limit < 1 ? $"LIMIT of {level.Limit} leaves nothing to play" : null);
        Level(ColorLimitProblem(level.colorLimit));
        Level(StarsProblem(level));

        if (goals.targets.Count == 0)
            problems.Add(new LevelFormatException(goalsFile, 0, "no goals, so the level would be won before the first move"));
        foreach (var g in goals.targets)
            if (g.type == Target.COLLECT && g.color >= level.colorLimit)
                problems.Add(new LevelFormatException(goalsFile, g.sourceLine,
                    $"COLLECT colour {g.color} is not among the level's {level.colorLimit} colours (0 to {level.colorLimit - 1})"));
        return problems;
    }
}
