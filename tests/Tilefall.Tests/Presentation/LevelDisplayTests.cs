using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>The in-level labels, the play panel's stars and the pre-play banner's goal groups.</summary>
public class LevelDisplayTests
{
    const string Board = """
        R R G Y P
        G B R P Y
        B Y P R G
        Y P B G B
        P G Y B R
        """;

    static UIText Label(HeadlessHost host, string path) => host.World.FindIncludingInactive(path)!.GetComponent<UIText>()!;

    [Theory]
    [InlineData(45, "00:45", false)]
    [InlineData(65, "01:05", false)]
    [InlineData(30, "00:30", true)]
    [InlineData(7, "00:07", true)]
    public void A_timed_limit_shows_minutes_and_seconds_and_turns_red_from_thirty(int seconds, string shown, bool red)
    {
        var f = BoardFixture.Build(Board, limit: 90, limitType: LIMIT.TIME);
        LevelManager.Session.SetLimit(seconds);
        f.Host.Step();
        var limit = Label(f.Host, "Level/Canvas/Panel/LimitBox/Limit");
        Assert.Equal(shown, limit.text);
        Assert.Equal(red ? Counter_.Warning : Color.White, limit.color);
        Assert.Equal("Time", Label(f.Host, "Level/Canvas/Panel/LimitBox/Caption").text);
    }

    [Fact]
    public void The_time_warning_sounds_at_most_once_every_thirty_seconds()
    {
        var f = BoardFixture.Build(Board, limit: 90, limitType: LIMIT.TIME);
        var clip = SoundBase.Instance!.timeOut!.Name;
        f.Host.RunUntil(() =>
        {
            LevelManager.Session.SetLimit(20); // held near the end
            return Time.time > 95;
        }, 100, "game time passing");
        Assert.Equal(3, f.Host.Audio.History.Count(p => p.Clip == clip)); // about 30, 60 and 90 s
    }

    [Fact]
    public void A_move_limit_shows_the_number_and_the_moves_caption()
    {
        var f = BoardFixture.Build(Board, limit: 12);
        f.Host.Step();
        Assert.Equal("12", Label(f.Host, "Level/Canvas/Panel/LimitBox/Limit").text);
        Assert.Equal("Moves", Label(f.Host, "Level/Canvas/Panel/LimitBox/Caption").text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_play_panel_shows_the_stored_stars_of_the_chosen_level(int stars)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Level.001.StarsCount", stars);
        var host = TestGame.Start(prefs: prefs);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        MapKit.ClickNode(host, 1);
        host.RunFor(0.4f);
        for (int i = 1; i <= 3; i++)
            Assert.Equal(i <= stars, host.World.FindIncludingInactive($"CanvasGlobal/MenuPlay/Image/Star{i}")!.activeSelf);
    }

    [Fact]
    public void Two_collect_goals_of_one_colour_are_merged_on_the_pre_play_banner()
    {
        var f = BoardFixture.Build(Board, mode: Target.COLLECT, collectItems: "2/2", goals: "COLLECT color=1 count=6 icon=piece_1");
        var lm = f.LM;
        lm.ingrCountTarget[0] = 6;
        lm.ingrCountTarget[1] = 4;
        lm.collectItems[0] = lm.collectItems[1] = CollectItems.Item2;
        var banner = f.Host.World.FindIncludingInactive("Level/Canvas/PrePlay")!;
        banner.SetActive(true);
        f.Host.Step();
        Assert.Equal("10", Label(f.Host, "Level/Canvas/PrePlay/Image/Ingredients/Ingr1/TargetIngr1").text);
        Assert.Equal((10, 0), (lm.ingrCountTarget[0], lm.ingrCountTarget[1])); // "TargetIngr2" reads 0, on its hidden slot
        Assert.False(banner.transform.Find("Image/Ingredients/Ingr2")!.gameObject.activeSelf);
        Assert.Equal(0, banner.transform.Find("Image/Ingredients/Ingr1")!.gameObject.GetComponent<RectTransform>()!.anchoredPosition.X);
        Assert.Same(lm.ingrediendSprites[(int)CollectItems.Item2 + 2], banner.transform.Find("Image/Ingredients/Ingr1")!.gameObject.GetComponent<UIImage>()!.sprite);
    }

    [Fact]
    public void Two_goal_icons_stay_clear_of_the_pause_button()
    {
        var host = TestGame.StartLevel(13);
        static (Vector2 min, Vector2 max) Box(GameObject go)
        {
            var (corner, size) = go.GetComponent<RectTransform>()!.ScreenRect()!.Value;
            return (corner, corner + size);
        }
        var pause = Box(host.World.Find("Level/Canvas/Panel/Pause")!);
        var targets = host.World.Find("Level/Canvas/Panel/Goals/Targets")!.transform;
        Assert.Equal(LevelManager.THIS.targetObject.Length, targets.childCount);
        foreach (var icon in targets.Children)
        {
            var box = Box(icon.gameObject);
            bool overlaps = box.min.X < pause.max.X && pause.min.X < box.max.X && box.min.Y < pause.max.Y && pause.min.Y < box.max.Y;
            Assert.False(overlaps, $"{icon.gameObject.name} {box} under the pause button {pause}");
        }
        host.ThrowIfErrors();
    }
}
