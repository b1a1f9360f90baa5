using Tilefall.Engine;

namespace Tilefall;

/// <summary>"Settings": sound and music switches, and the way to the how-to-play pages.</summary>
public static class SettingsPanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "Settings", "Settings", new Vector2(480, 520));
        Switches(card, c, 100);
        PanelKit.Button(card, "Info", "How to play", new Vector2(0, -150), new Vector2(300, 90), c.Info, "ui_button_blue", 32);
        PanelKit.CloseButton(card, c);
    }

    /// <summary>The "Sound" and "Music" switches with their "off" indicators (shared with the pause panel).</summary>
    public static void Switches(Transform card, AnimationManager c, float y)
    {
        Switch(card, "Sound", "Sound", new Vector2(-100, y), c.SoundOff);
        Switch(card, "Music", "Music", new Vector2(100, y), c.MusicOff);
    }

    static void Switch(Transform card, string name, string caption, Vector2 position, Action<GameObject> flip)
    {
        var node = UiKit.Node(card, name, PanelKit.Centre, position, new Vector2(150, 150));
        GameObject? off = null;
        var button = PanelKit.Button(node.transform, "Button", "", new Vector2(0, 20), new Vector2(120, 120), () => flip(off!), "ui_button_round");
        PanelKit.Picture(button.transform, "Icon", name == "Sound" ? "ui_sound" : "ui_music", Vector2.Zero, new Vector2(74, 74));
        PanelKit.Label(node.transform, "Caption", caption, 26, PanelKit.Centre, new Vector2(0, -62), new Vector2(150, 34));
        // The indicator crosses the icon out; it sits on the switch so a press on it flips the switch too.
        off = PanelKit.Picture(node.transform, name + "Off", "ui_off", new Vector2(0, 20), new Vector2(110, 110));
        off.SetActive(false);
    }
}
