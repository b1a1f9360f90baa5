using System.Globalization;
using System.Text;

namespace Tilefall;

/// <summary>An authoring mistake in a level text or goal list, with the place it was found.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string sourceName, int lineNumber, string problem)
        : base(lineNumber > 0 ? $"{sourceName}:{lineNumber}: {problem}" : $"{sourceName}: {problem}")
    {
        SourceName = sourceName;
        LineNumber = lineNumber;
        Problem = problem;
    }

    public string SourceName { get; }
    /// <summary>1-based, counting every line of the original text, empty ones included; 0 for the file as a whole.</summary>
    public int LineNumber { get; }
    public string Problem { get; }

    /// <summary>
    /// A value from the text as messages quote it: in double quotes, cut to a short excerpt, control characters
    /// escaped, so a broken file can neither flood the terminal nor send it raw control codes.
    /// </summary>
    public static string Quote(string value, int maxChars = 24) => "\"" + Excerpt(value, maxChars) + "\"";

    /// <summary>As <see cref="Quote"/>, without the quotes.</summary>
    public static string Excerpt(string value, int maxChars = 24)
    {
        var sb = new StringBuilder();
        int shown = 0;
        foreach (char c in value)
        {
            if (shown == maxChars)
            {
                sb.Append('…');
                break;
            }
            sb.Append(c switch
            {
                '\r' => "\\r",
                '\n' => "\\n",
                '\t' => "\\t",
                '\0' => "\\0",
                '"' => "\\\"",
                '\\' => "\\\\",
                _ when char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069')
                    => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
            shown++;
        }
        return sb.ToString();
    }
}

/// <summary>Where in a text a problem was found.</summary>
internal readonly record struct LevelFormatPlace(string Source, int Line)
{
    public LevelFormatException Error(string problem) => new(Source, Line, problem);
}
