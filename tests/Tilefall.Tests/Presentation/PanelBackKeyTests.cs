using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>Which panels the back key closes when they are on top, and which keep it and leave the choice to their buttons.</summary>
public class PanelBackKeyTests
{
    [Theory]
    [InlineData("MenuPlay", true)]
    [InlineData("Settings", true)]
    [InlineData("BoostInfo", true)]
    [InlineData("GemsShop", true)]
    [InlineData("LiveShop", true)]
    [InlineData("BoostShop", true)]
    [InlineData("Reward", true)]
    [InlineData("Tutorial", true)]
    [InlineData("QuitLevel", true)]
    [InlineData("QuitGame", true)]
    [InlineData("LevelError", true)]
    [InlineData("MenuPause", false)] // on the map nothing is paused: there is nothing to resume
    [InlineData("MenuComplete", false)]
    [InlineData("MenuFailed", false)]
    [InlineData("MenuPreGameOver", false)]
    public void The_back_key_closes_only_the_panels_that_allow_it(string panel, bool closes)
    {
        var host = TestGame.Start(seed: 3, prefs: new MemoryPreferences());
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        Panels.Show(panel);
        host.RunFor(0.4f);

        host.PressKey(Key.Escape);

        Assert.Equal(!closes, Panels.IsOpen(panel));
        Assert.False(Panels.IsOpen("QuitGame") && panel != "QuitGame"); // the panel took the key: the map did not ask to quit
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_rate_prompt_keeps_the_back_key_over_a_panel_opened_after_it()
    {
        var host = TestGame.Start(seed: 3, prefs: new MemoryPreferences());
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        var rate = Panels.Find("Rate")!;
        rate.SetActive(true);
        Panels.Show("Settings");
        host.RunFor(0.4f);

        host.PressKey(Key.Escape);
        Assert.False(rate.activeSelf);
        Assert.True(Panels.IsOpen("Settings"));

        host.PressKey(Key.Escape);
        Assert.False(Panels.IsOpen("Settings"));
        host.ThrowIfErrors();
    }
}
