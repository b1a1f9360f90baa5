/*
 * Turns goal text into a TargetLevel in one pass: Parse cuts each line into tokens, ParseGoal
 * checks one line's tokens and builds its TargetObject, and Number reads the integer settings.
 * Goals keep the order of their lines. The first bad line throws, so a caller gets the whole list
 * or none of it.
 */
using System.Globalization;

namespace Tilefall;

/// <summary>
/// Reads goal lists ("Targets/LevelN"): one goal per line, a goal kind followed by key=value settings,
/// e.g. <c>COLLECT color=2 count=20 icon=piece_2</c>; '#' starts a comment. See docs/level-format.md.
/// </summary>
public static class TargetListText
{
    /// <exception cref="LevelFormatException">The list is malformed.</exception>
    public static TargetLevel Parse(string text, string sourceName)
    {
        var list = new TargetLevel();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Splitting on '\r' too lets CRLF text read the same. A blank or comment-only line
            // gives no tokens and adds no goal, but still counts towards the line number in
            // messages.
            string[] tokens = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length > 0)
                list.targets.Add(ParseGoal(tokens, new LevelFormatPlace(sourceName, i + 1)));
        }
        return list;
    }

    static TargetObject ParseGoal(string[] tokens, LevelFormatPlace at)
    {
        // The exact, case-sensitive name check comes first because Enum.Parse alone would also
        // accept digits such as "0".
        if (!Enum.GetNames<Target>().Contains(tokens[0]))
            throw at.Error($"unknown goal kind {LevelFormatException.Quote(tokens[0])} (SCORE, COLLECT, INGREDIENT or BLOCKS)");
        var kind = Enum.Parse<Target>(tokens[0]);

        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string token in tokens.AsSpan(1))
        {
            int eq = token.IndexOf('=');
            // Only the first '=' divides, so "icon=a=b" has the value "a=b", while "=5" and
            // "count=" are refused.
            if (eq <= 0 || eq == token.Length - 1)
                throw at.Error($"{LevelFormatException.Quote(token)} is not key=value");
            string key = token[..eq];
            if (key is not ("count" or "icon" or "color"))
                throw at.Error($"unknown setting {LevelFormatException.Quote(key)} (count, icon or color)");
            if (!settings.TryAdd(key, token[(eq + 1)..]))
                throw at.Error($"{key} is given twice");
        }

        var goal = new TargetObject { type = kind, sourceLine = at.Line };
        goal.targetCount = Number(settings, "count", kind, at);
        if (goal.targetCount < 1)
            throw at.Error($"count must be at least 1: a goal of {goal.targetCount} is met before the first move");
        goal.iconName = settings.TryGetValue("icon", out string? icon) ? icon : throw at.Error($"{kind} goal needs icon=");
        if (kind == Target.COLLECT)
        {
            // Only the lower bound is checked below; the level's colorLimit is not known here.
            goal.color = Number(settings, "color", kind, at);
            if (goal.color < 0) throw at.Error($"color must be 0 or more, found {goal.color}");
        }
        else if (settings.ContainsKey("color"))
            throw at.Error("color= is only for COLLECT goals");
        return goal;
    }

    static int Number(Dictionary<string, string> settings, string key, Target kind, LevelFormatPlace at)
    {
        if (!settings.TryGetValue(key, out string? value))
            throw at.Error($"{kind} goal needs {key}=");
        // "+5" reads as 5; "1,000", "5.0" and values beyond int's range all end in the error.
        return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw at.Error($"{LevelFormatException.Quote(value)} in {key} is not an integer");
    }
}
