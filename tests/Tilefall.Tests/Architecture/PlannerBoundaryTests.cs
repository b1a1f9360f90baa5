using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tilefall.Tests.Architecture;

/// <summary>
/// The planner (match/planner/) is plain C#: it names no engine type and none of the scene's behaviours, so the bots
/// and the tests can run it on a board of plain data, without a world.
/// </summary>
public class PlannerBoundaryTests
{
    static readonly string[] SceneTypes = { "Item", "Square", "LevelManager", "GameObject", "CombineManager", "Combine", "AI" };

    static HashSet<string> Forbidden()
    {
        var names = typeof(Tilefall.Engine.World).Assembly.GetTypes()
            .Where(t => t.IsPublic || t.IsNestedPublic).Select(t => t.Name.Split('`')[0]).ToHashSet(StringComparer.Ordinal);
        names.UnionWith(SceneTypes);
        return names;
    }

    /// <summary>Each forbidden type the code names, and each reach into the engine's namespace.</summary>
    static IEnumerable<string> Offences(string code, ISet<string> forbidden)
    {
        foreach (var (name, line) in BoundaryTests.TypesNamed(code, forbidden)) yield return $"{line}: {name}";
        foreach (var node in CSharpSyntaxTree.ParseText(code).GetRoot().DescendantNodes())
        {
            if (node is not (QualifiedNameSyntax or MemberAccessExpressionSyntax or AliasQualifiedNameSyntax)) continue;
            if (node.Parent is QualifiedNameSyntax or MemberAccessExpressionSyntax) continue; // the outermost only
            var text = node.ToString().Replace("global::", "").Replace(" ", "");
            if (text == "Tilefall.Engine" || text.StartsWith("Tilefall.Engine.", StringComparison.Ordinal))
                yield return $"{node.GetLocation().GetLineSpan().StartLinePosition.Line + 1}: {text}";
        }
    }

    [Fact]
    public void The_planner_names_no_engine_or_scene_type()
    {
        var folder = Path.Combine(BoundaryTests.RepoRoot(), "src", "Tilefall", "match", "planner");
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).ToList();
        Assert.Contains(files, f => f.EndsWith("LineSearch.cs", StringComparison.Ordinal));
        var forbidden = Forbidden();
        Assert.Contains("Rand", forbidden);
        var found = files.SelectMany(f => Offences(File.ReadAllText(f), forbidden).Select(o => $"{Path.GetFileName(f)}:{o}")).ToList();
        Assert.True(found.Count == 0, "the planner names engine or scene types:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("using Tilefall.Engine;\nclass A { }", "1: Tilefall.Engine")]
    [InlineData("class A { int F() => Tilefall.Engine.Rand.Range(0, 2); }", "1: Tilefall.Engine.Rand.Range")]
    [InlineData("class A { int F() => global::Tilefall.Engine.Rand.Range(0, 2); }", "1: Tilefall.Engine.Rand.Range")]
    [InlineData("class A { int F() => Rand.Range(0, 2); }", "1: Rand")]
    [InlineData("class A { void F(Square s) { } }", "1: Square")]
    [InlineData("class A { object F() => LevelManager.THIS; }", "1: LevelManager")]
    [InlineData("class A { void F(List<Item?> items) { } }", "1: Item")]
    // Members and texts that happen to share a name are not types.
    [InlineData("class A { int Square; void F(BoardModel b) { b.Item(); G(\"Rand\"); } } // Item", "")]
    public void A_reach_into_the_engine_or_the_scene_counts(string code, string expected)
    {
        Assert.Equal(expected, string.Join(", ", Offences(code, Forbidden())));
    }
}
