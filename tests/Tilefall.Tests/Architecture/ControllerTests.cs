/*
 * Keeps two size limits as tests: reflection counts the fields LevelManager declares, and a walk
 * below src counts the lines of C# files. Both failure messages name what was counted.
 */
using System.Reflection;

namespace Tilefall.Tests.Architecture;

/// <summary>The level controller keeps its own job: what other jobs hold lives in their objects, behind the names.</summary>
public class ControllerTests
{
    [Fact]
    public void The_level_controller_holds_at_most_60_fields()
    {
        var fields = typeof(LevelManager).GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
            BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        // DeclaredOnly leaves inherited fields out, but constants, statics and the hidden backing
        // fields of auto-properties count towards the 60.
        Assert.True(fields.Length <= 60, $"LevelManager has {fields.Length} fields: {string.Join(", ", fields.Select(f => f.Name))}");
    }

    [Fact]
    public void No_source_file_passes_400_lines()
    {
        var src = Path.Combine(BoundaryTests.RepoRoot(), "src");
        // Separators on both sides match whole folder names, so a folder called "objects" is still
        // checked. 400 lines pass, 401 fail.
        var long_ = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (file: Path.GetRelativePath(src, f), lines: File.ReadLines(f).Count()))
            .Where(f => f.lines > 400).Select(f => $"{f.file}: {f.lines}").ToList();
        Assert.True(long_.Count == 0, "split by what they hold: " + string.Join(", ", long_));
    }
}
