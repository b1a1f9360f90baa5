using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tilefall.Tests.Architecture;

/// <summary>
/// The rules (core/, match/, goals/, progress/) name no type declared in ui/: they raise events or return results,
/// and ui/ shows them. Read from the source as C#, so comments, texts and member names that happen to match a ui
/// type (<c>GameState.PreFailed</c>, a field called like a label) do not count.
/// </summary>
public class BoundaryTests
{
    static readonly string[] RuleAreas = { "core", "match", "goals", "progress" };

    // A use that cannot be cut yet is listed here with its file ("progress/X.cs: Type"), and struck off when it is;
    // the test fails if one goes without being struck off.
    static readonly string[] NotYetCut = { };

    [Fact]
    public void The_rules_name_no_type_of_the_screen()
    {
        var game = Path.Combine(RepoRoot(), "src", "Tilefall");
        var uiTypes = Directory.EnumerateFiles(Path.Combine(game, "ui"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => TopLevelTypes(File.ReadAllText(f))).ToHashSet(StringComparer.Ordinal);
        Assert.Contains("Panels", uiTypes);

        var found = new SortedSet<string>(StringComparer.Ordinal);
        var where = new List<string>();
        foreach (var area in RuleAreas)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(game, area), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(game, file).Replace('\\', '/');
                foreach (var (name, line) in TypesNamed(File.ReadAllText(file), uiTypes))
                {
                    found.Add($"{rel}: {name}");
                    where.Add($"{rel}:{line}: {name}");
                }
            }

        var news = found.Except(NotYetCut).ToList();
        Assert.True(news.Count == 0, "the rules name ui types:\n" + string.Join("\n", where.Where(w => news.Any(n => Same(n, w)))));
        var gone = NotYetCut.Except(found).ToList();
        Assert.True(gone.Count == 0, "cut, so strike off the list: " + string.Join(", ", gone));
    }

    static bool Same(string entry, string located)
    {
        var (file, name) = (entry[..entry.IndexOf(':')], entry[(entry.IndexOf(": ") + 2)..]);
        return located.StartsWith(file + ":", StringComparison.Ordinal) && located.EndsWith(": " + name, StringComparison.Ordinal);
    }

    // The scan itself: what counts as naming a type and what does not.
    [Theory]
    [InlineData("class A { void F() { Panels.Show(\"x\"); } }", "Panels")]
    [InlineData("class A { void F() { var p = GetComponent<BoostShop>(); } }", "BoostShop")]
    [InlineData("class A { BoostShop? shop; }", "BoostShop")]
    [InlineData("class A : Bank<BoostShop> { }", "BoostShop")]
    [InlineData("class A { object F() => new Panels(); }", "Panels")]
    [InlineData("class A { object F(object o) => o is BoostShop b ? b : typeof(Panels); }", "BoostShop,Panels")]
    [InlineData("class A { Tilefall.Panels? p; }", "Panels")]
    [InlineData("class A { void F() { G(GameState.PreFailed); x?.Panels(); } }", "")]
    [InlineData("enum E { PreFailed = 14, Panels }", "")]
    [InlineData("class A { void F() { G(\"PreFailed\"); } } // Panels.Show", "")]
    [InlineData("class A { public Text? NumberLabel; void F() { NumberLabel?.Hide(); } }", "")]
    [InlineData("class A { public Text? NumberLabel; void F() { Add<NumberLabel>(); } }", "NumberLabel")]
    [InlineData("class A { object F() => new P { Panels = 1, Q = new BoostShop() }; }", "BoostShop")]
    public void A_name_counts_where_it_stands_for_the_type(string code, string expected)
    {
        var ui = new HashSet<string>(StringComparer.Ordinal) { "Panels", "BoostShop", "PreFailed", "NumberLabel" };
        var named = TypesNamed(code, ui).Select(n => n.name).Distinct().OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", named));
    }

    [Fact]
    public void Only_a_files_own_top_level_types_are_its_types()
    {
        var types = TopLevelTypes("namespace N;\npublic class Panels { sealed class Shared { } public enum Kind { A } }\nenum Mode { B }\ndelegate void Tick();");
        Assert.Equal(new[] { "Mode", "Panels", "Tick" }, types.OrderBy(t => t, StringComparer.Ordinal));
    }

    /// <summary>Types declared at the top of a file (nested ones are their owner's business), delegates included.</summary>
    static IEnumerable<string> TopLevelTypes(string code)
    {
        foreach (var node in CSharpSyntaxTree.ParseText(code).GetRoot().DescendantNodes())
        {
            if (node.Parent is not (BaseNamespaceDeclarationSyntax or CompilationUnitSyntax)) continue;
            if (node is BaseTypeDeclarationSyntax t) yield return t.Identifier.Text;
            else if (node is DelegateDeclarationSyntax d) yield return d.Identifier.Text;
        }
    }

    /// <summary>
    /// Every use of one of <paramref name="types"/> as a type: a name after a dot is a member, and outside a place
    /// where only a type can stand, a name the file declares itself (a field, a local, an enum value) means that.
    /// </summary>
    internal static IEnumerable<(string name, int line)> TypesNamed(string code, ISet<string> types)
    {
        var root = CSharpSyntaxTree.ParseText(code).GetRoot();
        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in root.DescendantNodes())
        {
            var id = node switch
            {
                VariableDeclaratorSyntax v => v.Identifier,
                PropertyDeclarationSyntax p => p.Identifier,
                EventDeclarationSyntax e => e.Identifier,
                MethodDeclarationSyntax m => m.Identifier,
                EnumMemberDeclarationSyntax e => e.Identifier,
                ParameterSyntax p => p.Identifier,
                SingleVariableDesignationSyntax s => s.Identifier,
                ForEachStatementSyntax f => f.Identifier,
                _ => default,
            };
            if (id.Text.Length > 0) own.Add(id.Text);
        }
        foreach (var name in root.DescendantNodes().OfType<SimpleNameSyntax>())
        {
            string text = name.Identifier.Text;
            if (!types.Contains(text)) continue;
            if (name.Parent is MemberAccessExpressionSyntax access && access.Name == name) continue;
            if (name.Parent is MemberBindingExpressionSyntax) continue;
            // The member an object initializer sets.
            if (name.Parent is AssignmentExpressionSyntax { Parent: InitializerExpressionSyntax } set && set.Left == name) continue;
            if (own.Contains(text) && !SyntaxFacts.IsInTypeOnlyContext(name)) continue;
            yield return (text, name.GetLocation().GetLineSpan().StartLinePosition.Line + 1);
        }
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Tilefall.slnx above " + AppContext.BaseDirectory);
    }
}
