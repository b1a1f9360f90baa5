/*
 * Plays levels up to their failure and compares the goal rows shown on the way: the level display,
 * the continue offer and the failure panel, plus the banner and play panel in one test. Row turns
 * a row of icons into one string, so two places agree when their strings are equal. Fail must come
 * before GiveUp, because GiveUp starts from the open continue offer. The last test works on the
 * pictures alone and measures whether the score goal could be mistaken for a piece.
 */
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

    /// <summary>
    /// Uses up the limit and asks for the verdict directly instead of playing the moves. The
    /// assertion stops the test here if the level did not end in the continue offer.
    /// </summary>
    static void Fail(HeadlessHost host)
    {
        LevelManager.Session.SetLimit(0);
        LevelManager.THIS.CheckWinLose();
        host.Step();
        Assert.True(Panels.IsOpen("PreFailed"));
    }

    /// <summary>
    /// Waits for the offer's banner to pause before clicking, since the button is meant to be
    /// pressed while the offer stands waiting. The last step lets the failure panel fill its row
    /// before it is read.
    /// </summary>
    static void GiveUp(HeadlessHost host)
    {
        host.RunUntil(() => Panels.Find("PreFailed")!.GetComponent<PreFailedPanel>()!.BannerPaused, 5, "the continue offer waiting");
        host.Click("CanvasGlobal/PreFailed/GiveUp");
        host.RunUntil(() => Panels.IsOpen("MenuFailed"), 5, "the failure panel");
        host.Step();
    }

    /// <summary>
    /// The rows hold what is collected and what must then be left. On level 18, collecting 1 and 0
    /// leaves 1 and 1, so the goals are 2 and 1; on level 5, 3 and 5 leave 11 and 9 of 14 each.
    /// </summary>
    [Theory]
    [InlineData(2, "3", "piece_1 13")]
    [InlineData(5, "3,5", "piece_1 11 | piece_3 9")]                // two kinds, each with its own picture and count
    [InlineData(18, "1,0", "ingredient_0 1 | ingredient_1 1")]
    public void The_continue_offer_and_the_failure_panel_show_what_is_left_of_each_goal_as_the_display_does(int level, string collected, string left)
    {
        var host = TestGame.StartLevel(level);
        var goals = LevelManager.THIS.targetObject;
        var counts = collected.Split(',').Select(int.Parse).ToArray();
        // Pairs goals and counts by position, so a data row needs at least one count for each goal
        // of its level, in the level's order.
        for (int i = 0; i < goals.Length; i++) LevelManager.Session.SetCollected(goals[i], counts[i]);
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
        // The target stays whole here: with 30 points scored the row still says 800, not the 770
        // left, because the score stands beside it in the second slot.
        Assert.Equal("target_score 800", Row(host, PreFailedGoals));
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
        // Only the picture is read from this banner; the 6 is appended so that the entry has the
        // same form as the rows it is compared with.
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

    /// <summary>Opaque cells of a picture's own bounding box on a 48 × 48 grid, and its mean opaque colour.</summary>
    static (bool[] mask, (double r, double g, double b) mean) Look(Sprite sprite)
    {
        var t = sprite.Texture;
        // The box starts inside out, with its minimum at the far edges, so the first opaque pixel
        // sets all four sides. The picture needs at least one such pixel, or the mean divides by
        // zero.
        int x0 = t.Width, y0 = t.Height, x1 = 0, y1 = 0;
        double r = 0, g = 0, b = 0; int n = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.A < 128) continue;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                r += c.R; g += c.G; b += c.B; n++;
            }
        const int grid = 48;
        var mask = new bool[grid * grid];
        // Samples the middle of each grid cell, stretched over the box, so pictures of different
        // sizes compare by shape. For a box from 10 to 105, 96 pixels wide, the first column reads
        // 10 + 1 = 11 and the last 10 + 95 = 105, still inside.
        for (int i = 0; i < mask.Length; i++)
            mask[i] = t.GetPixel(x0 + (int)((i % grid + 0.5) * (x1 - x0 + 1) / grid), y0 + (int)((i / grid + 0.5) * (y1 - y0 + 1) / grid)).A >= 128;
        return (mask, (r / n, g / n, b / n));
    }

    [Fact]
    public void The_score_goal_looks_like_no_piece_a_collect_goal_could_ask_for()
    {
        TestGame.Start();
        var score = Look(GameArt.GoalIcon("target_score"));
        for (int colour = 0; colour < Tilefall.Art.ArtNames.ColorCount; colour++)
        {
            var piece = Look(GameArt.Get(Tilefall.Art.ArtNames.Piece(colour)));
            // Cells opaque in both pictures over cells opaque in either: 1 means the same
            // silhouette, 0 no shared cell.
            int both = score.mask.Zip(piece.mask).Count(p => p.First && p.Second), either = score.mask.Zip(piece.mask).Count(p => p.First || p.Second);
            double overlap = both / (double)either;
            double hue = Math.Sqrt(Math.Pow(score.mean.r - piece.mean.r, 2) + Math.Pow(score.mean.g - piece.mean.g, 2) + Math.Pow(score.mean.b - piece.mean.b, 2));
            // One clear difference is enough. A silhouette overlap of 0.9 passes if the mean
            // colours lie 80 apart, but fails at 50, as when red differs by 30 and green by 40.
            Assert.True(overlap < 0.85 || hue > 60, $"the score goal looks like piece {colour}: silhouettes overlap {overlap:F2}, colours {hue:F0} apart");
        }
    }
}
