/*
 * Checks what the level screen, the play panel and the pre-play banner show for a given state of
 * the session or the profile. Most tests build a fixed board, set the limit, score or goals
 * directly and read the labels back through Label. The layout test measures elements with Box and
 * compares them with Overlap at several window sizes. Values the game reads when something opens,
 * such as stored stars or the banner's goal counts, are written before that moment.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>The in-level labels, the play panel's stars and the pre-play banner's goal groups.</summary>
public class LevelDisplayTests
{
    /// <summary>
    /// Holds no line as it stands, so nothing matches by itself; swapping the third piece of the
    /// top row with the R below it would make one.
    /// </summary>
    const string Board = """
        R R G Y P
        G B R P Y
        B Y P R G
        Y P B G B
        P G Y B R
        """;

    static UIText Label(HeadlessHost host, string path) => host.World.FindIncludingInactive(path)!.GetComponent<UIText>()!;

    /// <summary>
    /// 65 seconds split into 1 minute and 5 seconds, each padded to two digits. Thirty itself is
    /// already red.
    /// </summary>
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
        Assert.Equal(red ? LimitLabel.Warning : Color.White, limit.color);
        Assert.Equal("Time", Label(f.Host, "Level/Canvas/Panel/LimitBox/Caption").text);
    }

    [Fact]
    public void The_time_warning_sounds_at_most_once_every_thirty_seconds()
    {
        var f = BoardFixture.Build(Board, limit: 90, limitType: LIMIT.TIME);
        var clip = SoundBase.Instance!.timeOut!.Name;
        // The condition also does work: each time it is asked it sets the limit back to 20, so the
        // clock stays in the warning range and the level cannot run out during the 95 seconds.
        f.Host.RunUntil(() =>
        {
            LevelManager.Session.SetLimit(20); // held near the end
            return Time.time > 95;
        }, 100, "game time passing");
        // With 30 seconds between sounds, 95 seconds have room for three; a fourth would be due at
        // about 120.
        Assert.Equal(3, f.Host.Audio.History.Count(p => p.Clip == clip)); // about 30, 60 and 90 s
    }

    [Fact]
    public void The_limit_score_and_goal_labels_follow_each_change_of_the_session_as_it_happens()
    {
        var f = BoardFixture.Build(Board, limit: 12, mode: Target.COLLECT, collectItems: "2/2", goals: "COLLECT color=1 count=6 icon=piece_1");
        f.Host.Step();
        var goal = LevelManager.THIS.targetObject[0];
        var icon = f.Host.World.FindIncludingInactive("Level/Canvas/Panel/Goals/Targets")!.GetComponentInChildren<TargetIcon>()!;

        // No frame passes between a change and the check: the labels answer the session's change event.
        LevelManager.Session.SpendMove();
        LevelManager.Session.AddPoints(120);
        LevelManager.Session.SetCollected(goal, 4);
        // One move spent from 12 leaves 11, and 4 collected of 6 leaves 2 on the icon.
        Assert.Equal("11", Label(f.Host, "Level/Canvas/Panel/LimitBox/Limit").text);
        Assert.Equal("120", Label(f.Host, "Level/Canvas/Panel/Score").text);
        Assert.Equal("2", icon.textObj.text);

        LevelManager.Session.SetCollected(goal, 6);
        Assert.Equal("", icon.textObj.text); // the check mark stands for the number
        Assert.True(icon.checkObject.gameObject.activeSelf);
        f.Host.ThrowIfErrors();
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
        // Stars are stored per level under a three-digit number, and have to be there before the
        // game starts and the panel reads them.
        prefs.SetInt("Level.001.StarsCount", stars);
        var host = TestGame.Start(prefs: prefs);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        MapKit.ClickNode(host, 1);
        host.RunFor(0.4f);
        // The stars fill from the left: with 1 stored, the first is shown and the second and third
        // are hidden.
        for (int i = 1; i <= 3; i++)
            Assert.Equal(i <= stars, host.World.FindIncludingInactive($"CanvasGlobal/MenuPlay/Image/Star{i}")!.activeSelf);
    }

    [Fact]
    public void Two_collect_goals_of_one_colour_are_merged_on_the_pre_play_banner()
    {
        var f = BoardFixture.Build(Board, mode: Target.COLLECT, collectItems: "2/2", goals: "COLLECT color=1 count=6 icon=piece_1");
        var lm = f.LM;
        // Writes two goals for the same item straight into the level's arrays. This has to come
        // before the banner is switched on, since that is when the counts are merged.
        lm.ingrCountTarget[0] = 6;
        lm.ingrCountTarget[1] = 4;
        lm.collectItems[0] = lm.collectItems[1] = CollectItems.Item2;
        var banner = f.Host.World.FindIncludingInactive("Level/Canvas/PrePlay")!;
        banner.SetActive(true);
        f.Host.Step();
        Assert.Equal("10", Label(f.Host, "Level/Canvas/PrePlay/Image/Ingredients/Ingr1/TargetIngr1").text);
        // The merge changes the level's own counts, not just the label: 6 + 4 goes into the first
        // slot and the second drops to 0.
        Assert.Equal((10, 0), (lm.ingrCountTarget[0], lm.ingrCountTarget[1])); // "TargetIngr2" reads 0, on its hidden slot
        Assert.False(banner.transform.Find("Image/Ingredients/Ingr2")!.gameObject.activeSelf);
        // With one group left, it moves to the middle of the banner.
        Assert.Equal(0, banner.transform.Find("Image/Ingredients/Ingr1")!.gameObject.GetComponent<RectTransform>()!.anchoredPosition.X);
        Assert.Same(lm.ingrediendSprites[(int)CollectItems.Item2 + 2], banner.transform.Find("Image/Ingredients/Ingr1")!.gameObject.GetComponent<UIImage>()!.sprite);
    }

    /// <summary>Screen box of an element; of a text, the box its glyphs take (a text box is often wider than its words).</summary>
    static (Vector2 min, Vector2 max) Box(HeadlessHost host, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var (corner, size) = rt.ScreenRect()!.Value;
        if (go.GetComponent<UIText>() is not { } t) return (corner, corner + size);
        // The measured size is in the text's own units, so it is scaled by how much larger the box
        // is on the screen. A box 100 wide drawn at 50 halves a text of 60 to 30, which centred
        // starts 10 in from the left. The element needs a width of its own, as sizeDelta.X is the
        // divisor.
        var glyphs = host.World.TextMeasurer.Measure(t.text, t.fontSize) * (size.X / rt.sizeDelta.X);
        // Text is taken as left-aligned or centred across, and as centred in height; another
        // alignment would need its own case here.
        float x = t.alignment == TextAnchor.MiddleLeft ? corner.X : corner.X + (size.X - glyphs.X) / 2;
        var min = new Vector2(x, corner.Y + (size.Y - glyphs.Y) / 2);
        return (min, min + glyphs);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: 0 to 10 and 10 to 20
    /// pass.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>
    /// An entry starting with "level " names a shipped level to start; anything else is goal text
    /// for the fixed board. The last one puts three goals with large numbers on the bar at once.
    /// </summary>
    public static TheoryData<string> BarGoals => new()
    {
        "level 13",   // two ingredients
        "level 1",    // the score goal alone, with a long score/target
        "SCORE count=999999 icon=target_score\nCOLLECT color=0 count=300 icon=piece_0\nCOLLECT color=2 count=300 icon=piece_2",
    };

    [Theory]
    [MemberData(nameof(BarGoals))]
    public void Nothing_on_the_level_bar_overlaps_at_any_window_size(string goals)
    {
        var host = goals.StartsWith("level ", StringComparison.Ordinal)
            ? TestGame.StartLevel(int.Parse(goals[6..], System.Globalization.CultureInfo.InvariantCulture))
            : BoardFixture.Build(Board, goals: goals).Host;
        // Shows a long score, up to five digits, while keeping it one point short of the first
        // star.
        LevelManager.Session.SetScore(Math.Min(LevelManager.THIS.star1 - 1, 99999));
        var panel = host.World.Find("Level/Canvas/Panel")!.transform;
        // Each group may overlap itself (a marker on its bar, a count on its picture), never another.
        var groups = new List<(string name, GameObject[] parts)>
        {
            ("limit", [panel.Find("LimitBox")!.gameObject]),
            ("level", [panel.Find("LevelBox/Caption")!.gameObject, panel.Find("LevelBox/Level")!.gameObject]),
            ("score", [panel.Find("Score")!.gameObject]),
            ("bar", [panel.Find("Bar")!.gameObject, .. Enumerable.Range(1, 3).Select(i => panel.Find($"Bar/Star{i}")!.gameObject)]),
            ("pause", [panel.Find("Pause")!.gameObject]),
        };
        // The goal icons are counted and grouped only after a frame has passed, and there must be
        // one for each goal of the level.
        host.Step();
        var icons = panel.Find("Goals/Targets")!.Children.ToList();
        Assert.Equal(LevelManager.THIS.targetObject.Length, icons.Count);
        // Each goal icon forms a group with its count, so a number may lie on its own picture but
        // not on the next one.
        groups.AddRange(icons.Select(i => (i.gameObject.name, new[] { i.gameObject, i.Find("Count")!.gameObject })));

        foreach (var (w, h) in new[] { (540, 960), (360, 640), (720, 1280), (1280, 720), (1080, 2340) })
        {
            host.World.ScreenWidth = w;
            host.World.ScreenHeight = h;
            // The frame after each change of size lets the layout follow before the boxes are
            // measured.
            host.Step();
            var boxes = groups.SelectMany(g => g.parts.Select(p => (group: g.name, part: p.name, box: Box(host, p)))).ToList();
            foreach (var a in boxes)
            {
                Assert.True(a.box.min.X >= 0 && a.box.min.Y >= 0 && a.box.max.X <= w && a.box.max.Y <= h, $"{w}x{h}: {a.part} {a.box} off the screen");
                // Comparing names in order takes each pair of groups once and passes over parts of
                // the same group. Groups are told apart by name alone, so a new one needs a name
                // of its own.
                foreach (var b in boxes.Where(b => string.CompareOrdinal(a.group, b.group) < 0))
                    Assert.False(Overlap(a.box, b.box), $"{w}x{h}: {a.group}/{a.part} {a.box} overlaps {b.group}/{b.part} {b.box}");
            }
        }
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_score_bar_follows_the_score_and_places_its_markers_at_the_level_thresholds()
    {
        var host = TestGame.StartLevel(1);
        var lm = LevelManager.THIS;
        var bar = ProgressBarScript.Instance!;
        Assert.Equal(0f, bar.slider!.fillAmount);
        float w = bar.GetComponent<RectTransform>()!.sizeDelta.X;
        // Markers are placed from the bar's middle, hence the half width taken off. On a bar 200
        // wide, a first star at 250 of 1000 gives 25 percent, or 50 - 100 = -50.
        Assert.Equal(w * (lm.star1 * 100 / lm.star3) / 100 - w / 2, bar.stars[0]!.GetComponent<RectTransform>()!.anchoredPosition.X);

        lm.AddScore(lm.star1);
        Assert.True(bar.slider.fillAmount > 0);
        // Read without a frame in between, so the bar has to answer the score change itself.
        Assert.Equal(Math.Min(lm.BarFraction(), 1f), bar.slider.fillAmount);
        // The score is now the first and third thresholds together, past the end of the bar, and
        // the fill must stop at 1.
        lm.AddScore(lm.star3);
        Assert.Equal(1f, bar.slider.fillAmount);
        host.Step();
    }
}
