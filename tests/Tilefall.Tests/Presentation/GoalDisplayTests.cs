using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>Every place that shows a level's goals shows the same pictures and the same numbers.</summary>
public class GoalDisplayTests
{
    const string Display = "Level/Canvas/Panel/Goals/Targets", PreFailedGoals = "CanvasGlobal/PreFailed/Banner/Targets/Slot1/Goals",
        MenuFailedGoals = "CanvasGlobal/MenuFailed/Image/Targets", MenuPlayGoals = "CanvasGlobal/MenuPlay/Image/Targets";

    /// <summary>The goal icons of a row as "picture count", in order.</summary>
    static string Row(HeadlessHost host, string path) => string.Join(" | ",
        host.World.FindIncludingInactive(path)!.GetComponentsInChildren<TargetIcon>(true)
            .Select(i => $"{i.imageRenderer.sprite?.Name} {i.textObj.text}".TrimEnd()));

    static string Text(HeadlessHost host, string path) => host.World.FindIncludingInactive(path)!.GetComponent<UIText>()!.text;

    static void Fail(HeadlessHost host)
    {
        LevelManager.THIS.Limit = 0;
        LevelManager.THIS.CheckWinLose();
        host.Step();
        Assert.True(Panels.IsOpen("PreFailed"));
    }

    static void GiveUp(HeadlessHost host)
    {
        host.RunUntil(() => Panels.Find("PreFailed")!.GetComponent<AnimationManager>()!.BannerPaused, 5, "the continue offer waiting");
        host.Click("CanvasGlobal/PreFailed/GiveUp");
        host.RunUntil(() => Panels.IsOpen("MenuFailed"), 5, "the failure panel");
        host.Step();
    }

    [Theory]
    [InlineData(2, "3", "piece_1 15")]
    [InlineData(5, "3,5", "piece_0 11 | piece_3 9")]                // two kinds, each with its own picture and count
    [InlineData(13, "1,0", "ingredient_0 1 | ingredient_1 1")]
    public void The_continue_offer_and_the_failure_panel_show_what_is_left_of_each_goal_as_the_display_does(int level, string collected, string left)
    {
        var host = TestGame.StartLevel(level);
        var goals = LevelManager.THIS.targetObject;
        var counts = collected.Split(',').Select(int.Parse).ToArray();
        for (int i = 0; i < goals.Length; i++) goals[i].countCollected = counts[i];
        host.Step();
        Assert.Equal(left, Row(host, Display));

        Fail(host);
        Assert.Equal(left, Row(host, PreFailedGoals));
        GiveUp(host);
        Assert.Equal(left, Row(host, MenuFailedGoals));
    }

    [Fact]
    public void On_a_score_level_the_continue_offer_shows_the_score_to_reach_under_goal_and_the_score_under_score()
    {
        var host = TestGame.StartLevel(1);
        LevelManager.THIS.AddScore(30);
        Fail(host);
        Assert.Equal("ui_star 800", Row(host, PreFailedGoals));
        Assert.Equal("30", Text(host, "CanvasGlobal/PreFailed/Banner/Targets/Slot2/Count"));
    }

    [Fact]
    public void A_collect_goal_shows_its_piece_everywhere_whatever_picture_its_goal_line_names()
    {
        // The score goal's star named on a collect goal: the player still sees the piece to collect.
        var f = BoardFixture.Build("""
            R R G Y P
            G B R P Y
            B Y P R G
            """, mode: Target.COLLECT, collectItems: "2/0", goals: "COLLECT color=1 count=6 icon=target_score");
        var host = f.Host;
        var seen = new List<string> { Row(host, Display) };

        f.LM.ingrCountTarget[0] = 6; // the level text's COLLECT COUNT, which the fixture does not write
        host.World.FindIncludingInactive("Level/Canvas/PrePlay")!.SetActive(true);
        host.Step();
        seen.Add(host.World.FindIncludingInactive("Level/Canvas/PrePlay/Image/Ingredients/Ingr1")!.GetComponent<UIImage>()!.sprite!.Name + " 6");
        host.World.FindIncludingInactive("Level/Canvas/PrePlay")!.SetActive(false);
        Panels.Show("MenuPlay");
        host.Step();
        seen.Add(Row(host, MenuPlayGoals));
        Panels.Hide("MenuPlay");

        Fail(host);
        seen.Add(Row(host, PreFailedGoals));
        GiveUp(host);
        seen.Add(Row(host, MenuFailedGoals));
        Assert.All(seen, s => Assert.Equal("piece_1 6", s));
    }
}
