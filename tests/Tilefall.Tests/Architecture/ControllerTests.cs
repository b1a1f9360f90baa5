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
        Assert.True(fields.Length <= 60, $"LevelManager has {fields.Length} fields: {string.Join(", ", fields.Select(f => f.Name))}");
    }
}
