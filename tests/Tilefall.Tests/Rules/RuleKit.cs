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
}
