using System.Text.RegularExpressions;

namespace Tilefall.Tests.Progress;

/// <summary>The profile is a rule of the game, not of the screen: it names no type declared under ui/.</summary>
public class ProfileBoundaryTests
{
    static readonly string[] ProfileFiles = { "progress/Profile.cs", "progress/LifeTimer.cs" };

    [Fact]
    public void The_profile_and_its_life_timer_name_no_ui_type()
    {
        var game = Path.Combine(RepoRoot(), "src", "Tilefall");
        var declared = new Regex(@"\b(?:class|struct|enum|interface|record)\s+([A-Za-z_]\w*)");
        var uiTypes = Directory.EnumerateFiles(Path.Combine(game, "ui"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => declared.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        Assert.Contains("Panels", uiTypes);    // the scan finds them
        foreach (var file in ProfileFiles)
        {
            // Comments may speak of the screen; the code may not.
            var code = Regex.Replace(File.ReadAllText(Path.Combine(game, file)), @"//.*", "");
            var named = Regex.Matches(code, @"\b[A-Za-z_]\w*\b").Select(m => m.Value).Where(uiTypes.Contains).Distinct();
            Assert.True(!named.Any(), $"{file} names {string.Join(", ", named)}");
        }
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Tilefall.slnx above " + AppContext.BaseDirectory);
    }
}
