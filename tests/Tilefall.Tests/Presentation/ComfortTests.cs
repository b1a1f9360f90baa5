/*
 * Runs the game without a window to check that comfort settings and feedback reach the stored
 * preferences and what is heard or seen. The volume and switch tests click through the settings
 * panel, then start a second host on the same MemoryPreferences, so what the second run shows has
 * to come from the store. The other tests build a small board with BoardFixture, act on it through
 * a preference, a swap or the session's limit, and step frames before they read pieces, labels or
 * effects.
 */
using Tilefall.Engine;
using Tilefall.Tests.Progress;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>The comfort settings on the settings panel, kept in the profile, and what each changes on the screen.</summary>
public class ComfortTests
{
    const string Panel = "CanvasGlobal/Settings/Image/";

    /// <summary>No line, one move (the blue and red at the bottom right); the two top-left pieces swapped make nothing.</summary>
    const string Board = "R Y G P\nB P R G\nR R B R";

    /// <summary>
    /// Starts a run on the given preferences and gives the panel half a second to open before
    /// anything is clicked. Passing the same object to a second call is how a test plays a restart.
    /// </summary>
    static HeadlessHost OpenSettings(MemoryPreferences prefs)
    {
        var host = ProfileKit.OpenMap(prefs);
        Panels.Show("Settings");
        host.RunFor(0.5f);
        return host;
    }

    /// <summary>
    /// Takes a path below the settings panel's picture and looks among inactive objects too; a
    /// wrong path stops the test here with a null reference.
    /// </summary>
    static string Text(HeadlessHost host, string path) => host.World.FindIncludingInactive(Panel + path)!.GetComponent<UIText>()!.text;

    [Fact]
    public void Volumes_step_and_drag_under_their_switches_and_come_back_after_a_restart()
    {
        var prefs = new MemoryPreferences();
        var host = OpenSettings(prefs);
        Assert.Equal("100%", Text(host, "SoundVolume/Value"));
        host.Click(Panel + "SoundVolume/Less");
        host.Click(Panel + "SoundVolume/Less");
        host.Click(Panel + "SoundVolume/More");
        // Each click moves the volume by ten: 100 to 90 to 80, then back to 90. The same figure is
        // checked in three places: stored as a whole percentage, played as a fraction and shown as
        // text.
        Assert.Equal((90, 0.9f, "90%"), (prefs.GetInt("SoundVolume"), SoundBase.Instance!.output.volume, Text(host, "SoundVolume/Value")));
        for (int i = 0; i < 12; i++) host.Click(Panel + "MusicVolume/More");
        Assert.Equal((100, 1f), (prefs.GetInt("MusicVolume"), MusicBase.Instance!.output.volume)); // held at the top

        // A press on the bar a quarter of the way along, then a drag to its far end and past it.
        var bar = host.World.FindIncludingInactive(Panel + "MusicVolume/Bar")!.GetComponent<RectTransform>()!.ScreenRect()!.Value;
        float y = bar.topLeft.Y + bar.size.Y / 2;
        // The bar snaps to tens: 0.26 of the way along is stored as 30, not 26. The point is off
        // the exact quarter, which would lie midway between 20 and 30.
        host.Press(new Vector2(bar.topLeft.X + bar.size.X * 0.26f, y));
        host.Step();
        Assert.Equal((30, 0.3f), (prefs.GetInt("MusicVolume"), MusicBase.Instance.output.volume));
        // One and a half bar lengths is well past the end, so the stored 100 shows that a drag is
        // clamped to the range even when the pointer leaves the bar.
        host.MovePointer(new Vector2(bar.topLeft.X + bar.size.X * 1.5f, y));
        host.Step();
        host.Release(new Vector2(bar.topLeft.X + bar.size.X * 1.5f, y));
        host.Step();
        Assert.Equal(100, prefs.GetInt("MusicVolume"));
        Assert.Equal(1f, host.World.FindIncludingInactive(Panel + "MusicVolume/Bar/Fill")!.GetComponent<UIImage>()!.fillAmount);
        // Leaves the music at 50, a value unlike the default 100, so that the restart below can
        // tell a restored volume from a fresh one.
        host.Press(new Vector2(bar.topLeft.X + bar.size.X * 0.5f, y));
        host.Step();
        host.Release(new Vector2(bar.topLeft.X + bar.size.X * 0.5f, y));
        host.Step();

        // The switch silences the sound; on again, it plays at the chosen volume, not at full.
        host.Click(Panel + "Sound/Button");
        Assert.Equal(0f, SoundBase.Instance.output.volume);
        host.Click(Panel + "Sound/Button");
        Assert.Equal(0.9f, SoundBase.Instance.output.volume);
        host.Click(Panel + "Music/Button");
        host.Quit();

        var again = OpenSettings(prefs);
        // The music was switched off before quitting, so it plays at 0 while its label still reads
        // 50%: the switch and the volume are stored apart, and switching on again brings back 0.5.
        Assert.Equal((0.9f, 0f), (SoundBase.Instance!.output.volume, MusicBase.Instance!.output.volume));
        Assert.Equal(("90%", "50%"), (Text(again, "SoundVolume/Value"), Text(again, "MusicVolume/Value")));
        again.Click(Panel + "Music/Button");
        Assert.Equal(0.5f, MusicBase.Instance.output.volume);
        again.ThrowIfErrors();
    }

    [Fact]
    public void Each_comfort_switch_is_stored_ticked_and_applied_at_once()
    {
        var prefs = new MemoryPreferences();
        var host = OpenSettings(prefs);
        // Goes through the panel's own table, so a switch added there is tested here as well. It
        // must start unticked on empty preferences, and one click must store 1 under its key and
        // show the check mark.
        foreach (var (name, _, key) in SettingsPanel.Toggles)
        {
            var check = host.World.FindIncludingInactive(Panel + name + "/Box/Check")!;
            Assert.False(check.activeSelf);
            host.Click(Panel + name);
            Assert.Equal((1, true), (prefs.GetInt(key.Name), check.activeSelf));
        }
        Assert.Equal(Comfort.LargeTextScale, host.World.Ui.TextScale);
        // The loop left this switch on, so this click turns it off and the scale returns to 1. The
        // next click turns it on again, because the second run expects every switch ticked.
        host.Click(Panel + "LargeText");
        Assert.Equal((0, 1f), (prefs.GetInt("LargeText"), host.World.Ui.TextScale));
        host.Click(Panel + "LargeText");
        host.Quit();

        var again = OpenSettings(prefs);
        Assert.Equal(Comfort.LargeTextScale, again.World.Ui.TextScale);
        foreach (var (name, _, _) in SettingsPanel.Toggles)
            Assert.True(again.World.FindIncludingInactive(Panel + name + "/Box/Check")!.activeSelf);
        again.ThrowIfErrors();
    }

    [Fact]
    public void Colour_assist_rings_plain_and_striped_pieces_with_their_colour_outline_and_nothing_else()
    {
        var f = BoardFixture.Build("R Y| G-\nB* @ %1\nP T R");
        // Finds the outline as a child of the piece's sprite, by column and then row, and looks it
        // up afresh on each call.
        SpriteRenderer Outline(int col, int row) => f.Piece(col, row).transform.Find("Sprite/Outline")!.gameObject.GetComponent<SpriteRenderer>()!;
        // Listed row by row from the top left, the same order as the expected names below; the
        // last cell of the board is left out.
        var pieces = new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2) };
        Assert.All(pieces, p => Assert.False(Outline(p.Item1, p.Item2).enabled));

        StoredKeys.ColourAssist.Set(f.Host.World.Prefs, 1);
        AssistOutline.FollowSetting(); // as the settings panel's switch does
        f.Host.Step();
        var shown = pieces.Select(p => Outline(p.Item1, p.Item2)).Select(o => o.enabled ? o.sprite!.Name : "-").ToArray();
        // The number in a picture's name is the piece's colour: the striped pieces in the top row
        // get 1 and 2 just as plain ones would, while the three pieces of the middle row get no
        // outline.
        Assert.Equal(new[] { "assist_outline_0", "assist_outline_1", "assist_outline_2", "-", "-", "-", "assist_outline_4", "assist_outline_5" }, shown);

        f.Piece(0, 2).SetColor(3); // a piece that changes colour changes outline
        f.Host.Step();
        Assert.Equal("assist_outline_3", Outline(0, 2).sprite!.Name);

        StoredKeys.ColourAssist.Set(f.Host.World.Prefs, 0);
        AssistOutline.FollowSetting();
        f.Host.Step();
        Assert.All(pieces, p => Assert.False(Outline(p.Item1, p.Item2).enabled));
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_swap_that_makes_nothing_shakes_both_pictures_and_leaves_the_pieces_where_they_were()
    {
        var f = BoardFixture.Build(Board);
        var (a, b) = (f.Piece(0, 0), f.Piece(1, 0));
        var (pa, pb) = (a.sprRenderer.transform, b.sprRenderer.transform);
        // Swaps the R and Y at the top left. The row becomes Y R G P and no column gains a line,
        // so the swap has to be undone.
        f.Swap(0, 0, 1, 0);
        float reachA = 0, reachB = 0;
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            // Keeps the farthest sideways distance seen in any frame, whichever direction the
            // picture went. The picture's own transform is measured, since the shake moves it
            // inside the piece.
            reachA = Math.Max(reachA, MathF.Abs(pa.localPosition.X));
            reachB = Math.Max(reachB, MathF.Abs(pb.localPosition.X));
            Assert.Equal(0f, pa.localPosition.Y); // along the swap, not across it
        }
        // The lower bound proves that the picture visibly moved, and leaves room for a peak that
        // falls between two frames; the upper bound holds it to its reach.
        Assert.InRange(reachA, Item.ShakeReach / 3, Item.ShakeReach);
        Assert.InRange(reachB, Item.ShakeReach / 3, Item.ShakeReach);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (pa.localPosition, pb.localPosition));
        Assert.Equal((a, b), (f.Cell(0, 0).item, f.Cell(1, 0).item));
        // Dragging must be free again once the shake is over, or the player could not make the
        // next move.
        Assert.False(f.LM.DragBlocked);
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(LIMIT.MOVES, 6, false)]
    [InlineData(LIMIT.MOVES, 5, true)]
    [InlineData(LIMIT.TIME, 33, false)] // a second runs out while it is watched
    [InlineData(LIMIT.TIME, 30, true)]
    public void The_counter_beats_in_red_through_the_last_moves_or_seconds(LIMIT kind, int left, bool beats)
    {
        var f = BoardFixture.Build(Board, limitType: kind, limit: 60);
        var label = f.Host.World.FindObjectsOfType<LimitLabel>().Single();
        // The board starts with a limit of 60, well clear of the warning, so the label has to
        // notice the change to the tested value.
        LevelManager.Session.SetLimit(left);
        f.Host.Step();
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            scales.Add(label.transform.localScale.X);
        }
        Assert.Equal(beats, label.Beating);
        // A label at rest has equal largest and smallest scales, and 1 > 1.1 is false; a beating
        // one must swell by more than a tenth within the 60 frames.
        Assert.Equal(beats, scales.Max() > scales.Min() * 1.1f);
        Assert.Equal(beats ? LimitLabel.Warning : Color.White, label.GetComponent<UIText>()!.color);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void Reduced_motion_drops_the_firework_flash_and_plays_the_stripe_calm()
    {
        var f = BoardFixture.Build("R Y G\nG B R\nY R B");
        // Steps one frame after creating the effect, so that it has started under the setting in
        // force before the test changes that setting.
        GameObject Spawn(string template)
        {
            var go = GameObject.Instantiate(template, Vector3.Zero);
            f.Host.Step();
            return go;
        }
        var lively = (Firework: Spawn(Templates.Firework), Stripe: Spawn(Templates.StripesEffect));
        StoredKeys.ReduceMotion.Set(f.Host.World.Prefs, 1);
        var calm = (Firework: Spawn(Templates.Firework), Stripe: Spawn(Templates.StripesEffect));

        bool FlashShown(GameObject fw) => fw.transform.Find("flash")!.gameObject.GetComponent<SpriteRenderer>()!.enabled;
        // Both fireworks are read after the setting is on, so the first also shows that an effect
        // already started keeps its flash and its speed.
        Assert.Equal((true, false), (FlashShown(lively.Firework), FlashShown(calm.Firework)));
        Assert.Equal((1f, CalmedEffect.Faster), (lively.Firework.GetComponent<Animation>()!.speed, calm.Firework.GetComponent<Animation>()!.speed));
        Assert.True(lively.Stripe.GetComponent<Animation>()!.IsPlaying("stripe"));
        Assert.True(calm.Stripe.GetComponent<Animation>()!.IsPlaying("stripe_calm"));
        f.Host.ThrowIfErrors();
    }
}
