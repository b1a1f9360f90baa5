using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

/// <summary>The keyboard's focus over the interface: which buttons take it, in what order, and what the arrows reach.</summary>
public class FocusTests
{
    /// <summary>
    /// A screen of four buttons in reading order A B / C D (A top-left), and a cover over the whole screen with its
    /// own button E, shown or not.
    /// </summary>
    static (HeadlessHost host, Dictionary<string, Button> buttons, GameObject cover) Screen() => Screen(new List<string>());

    static (HeadlessHost host, Dictionary<string, Button> buttons, GameObject cover) Screen(List<string> pressed)
    {
        var host = HeadlessHost.Start(install: _ => { });
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>();
        var buttons = new Dictionary<string, Button>();
        Button Add(Transform parent, string name, Vector2 at)
        {
            var go = new GameObject(name, parent);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(120, 60));
            go.AddComponent<UIImage>();
            var b = go.AddComponent<Button>();
            b.onClick.AddListener(() => pressed.Add(name));
            return buttons[name] = b;
        }
        Add(canvasGo.transform, "D", new Vector2(100, -100));
        Add(canvasGo.transform, "C", new Vector2(-100, -100));
        Add(canvasGo.transform, "B", new Vector2(100, 100));
        Add(canvasGo.transform, "A", new Vector2(-100, 104)); // a few pixels off B's row is still its row
        var cover = new GameObject("Cover", canvasGo.transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<UIImage>();
        Add(cover.transform, "E", new Vector2(0, -300));
        cover.SetActive(false);
        host.Step();
        return (host, buttons, cover);
    }

    static string Name(Button? b) => b?.gameObject.name ?? "none";

    [Fact]
    public void Tab_goes_round_in_reading_order_and_back_with_shift_passing_through_none_when_asked()
    {
        var (host, _, _) = Screen();
        var ui = host.World.Ui;
        Assert.Equal("A B C D", string.Join(" ", ui.FocusableButtons().Select(Name)));

        var forward = Enumerable.Range(0, 5).Select(_ => Name(ui.FocusNext(back: false))).ToList();
        Assert.Equal(["A", "B", "C", "D", "A"], forward);
        var back = Enumerable.Range(0, 2).Select(_ => Name(ui.FocusNext(back: true))).ToList();
        Assert.Equal(["D", "C"], back);

        ui.Focus(null);
        var withNone = Enumerable.Range(0, 6).Select(_ => Name(ui.FocusNext(back: false, throughNone: true))).ToList();
        Assert.Equal(["A", "B", "C", "D", "none", "A"], withNone);
    }

    [Theory]
    [InlineData("A", 1, 0, "B")]
    [InlineData("A", 0, 1, "C")]   // screen y runs down
    [InlineData("D", -1, 0, "C")]
    [InlineData("D", 0, -1, "B")]
    [InlineData("B", 1, 0, "B")]   // nothing further right: it stays
    [InlineData("C", 0, -1, "A")]  // straight up beats the nearer diagonal
    public void An_arrow_reaches_the_nearest_button_that_way(string from, int dx, int dy, string expected)
    {
        var (host, buttons, _) = Screen();
        var ui = host.World.Ui;
        ui.Focus(buttons[from]);
        Assert.Equal(expected, Name(ui.FocusToward(new Vector2(dx, dy))));
    }

    [Fact]
    public void A_cover_over_the_screen_keeps_the_focus_on_its_own_buttons_and_enter_presses_as_a_click_would()
    {
        var pressed = new List<string>();
        var (host, buttons, cover) = Screen(pressed);
        var ui = host.World.Ui;
        ui.Focus(buttons["A"]);
        cover.SetActive(true);
        host.Step();
        Assert.Null(ui.Focused); // A sits under the cover now
        Assert.Equal(["E"], ui.FocusableButtons().Select(Name));
        Assert.Equal("E", Name(ui.FocusNext(back: false)));
        Assert.True(ui.PressFocused());
        Assert.Equal(["E"], pressed);
        buttons["E"].interactable = false;
        Assert.False(ui.PressFocused());
    }

    [Fact]
    public void The_ring_shows_from_a_key_until_the_pointer_is_pressed()
    {
        var (host, buttons, _) = Screen();
        var ui = host.World.Ui;
        ui.Focus(buttons["A"]);
        ui.FocusVisible = true;
        host.ClickScreen(new Vector2(5, 5));
        Assert.False(ui.FocusVisible);
    }
}
