using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

static class RuleKit
{
    /// <summary>Board text with rows trimmed and cells one blank apart, so tables can align their columns.</summary>
    public static string Board(string text) =>
        string.Join('\n', text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(row => string.Join(' ', row.Split(' ', StringSplitOptions.RemoveEmptyEntries))));

    /// <summary>The board now, refill pieces as <c>+</c>.</summary>
    public static string Out(this BoardFixture f) => Board(f.Render(markNew: true));

    /// <summary>Only the obstacle marks of a rendered board, one token a cell.</summary>
    public static string Obstacles(string board) => EachToken(board, t => t.Contains('[') ? t[t.IndexOf('[')..] : "_");

    /// <summary>Only the pieces of a rendered board.</summary>
    public static string Pieces(string board) => EachToken(board, t => t.Contains('[') ? t[..t.IndexOf('[')] : t);

    static string EachToken(string board, Func<string, string> map) =>
        string.Join('\n', Board(board).Split('\n').Select(row => string.Join(' ', row.Split(' ').Select(map))));
}
