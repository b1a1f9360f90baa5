namespace Tilefall.Tests.Architecture;

/// <summary>What the game and engine libraries depend on: terminal drawing belongs to the desktop program.</summary>
public class LibraryTests
{
    [Theory]
    [InlineData(typeof(LevelManager))]
    [InlineData(typeof(Tilefall.Engine.World))]
    public void A_game_library_references_no_terminal_library(Type inLibrary)
    {
        var references = inLibrary.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");

        Assert.DoesNotContain(references, n => n.StartsWith("Spectre.", StringComparison.Ordinal) || n == "System.CommandLine");
    }

    [Fact]
    public void The_frame_loop_finds_the_hooks_a_behaviour_overrides_through_its_bases()
    {
        // Hooks are found on the type itself (a trimmed program cannot walk its bases): an override two levels up counts.
        Assert.Equal(Tilefall.Engine.FrameHook.Update | Tilefall.Engine.FrameHook.LateUpdate, Tilefall.Engine.FrameHooks.Of(typeof(Leaf)));
        Assert.Equal(Tilefall.Engine.FrameHook.None, Tilefall.Engine.FrameHooks.Of(typeof(Quiet)));
    }

    class Middle : Tilefall.Engine.Behaviour
    {
        protected override void Update() { }
    }

    sealed class Leaf : Middle
    {
        protected override void LateUpdate() { }
    }

    sealed class Quiet : Tilefall.Engine.Behaviour
    {
        protected override void Awake() { }
    }
}
