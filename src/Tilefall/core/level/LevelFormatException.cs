namespace Tilefall;

/// <summary>An authoring mistake in a level text or goal list, with the place it was found.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string sourceName, int lineNumber, string problem)
        : base($"{sourceName}:{lineNumber}: {problem}")
    {
        SourceName = sourceName;
        LineNumber = lineNumber;
        Problem = problem;
    }

    public string SourceName { get; }
    /// <summary>1-based, counting every line of the original text, empty ones included.</summary>
    public int LineNumber { get; }
    public string Problem { get; }
}

/// <summary>Where in a text a problem was found.</summary>
internal readonly record struct LevelFormatPlace(string Source, int Line)
{
    public LevelFormatException Error(string problem) => new(Source, Line, problem);
}
