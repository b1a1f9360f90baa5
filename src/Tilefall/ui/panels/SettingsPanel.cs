using Tilefall.Engine;

namespace Tilefall;

/// <summary>"Settings": sound and music switches, and the way to the how-to-play pages.</summary>
public class SettingsPanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel<SettingsPanel>(canvas, "Settings", "Settings", new Vector2(480, 520), closesOnBack: true);
        Switches(card, 100);
        PanelKit.Button(card, "Info", "How to play", new Vector2(0, -150), new Vector2(300, 90), c.Info, "ui_button_blue", 32);
        PanelKit.CloseButton(card, c);
    }

    /// <summary>The "Sound" and "Music" switches with their "off" indicators (shared with the pause panel).</summary>
    public static void Switches(Transform card, float y)
    {
        Switch(card, "Sound", "Sound", "ui_sound", new Vector2(-100, y),
            off => FlipSwitch(off, StoredKeys.Sound, SoundBase.Instance?.output, on => InitScript.sound = on));
        Switch(card, "Music", "Music", "ui_music", new Vector2(100, y),
            off => FlipSwitch(off, StoredKeys.Music, MusicBase.Instance?.output, on => InitScript.music = on));
    }

    /// <summary>The switches' "off" indicators as stored, when a panel with the switches opens.</summary>
    public static void ShowSwitches(AnimationManager panel)
    {
        panel.transform.Find("Image/Sound/SoundOff")?.gameObject.SetActive(StoredKeys.Sound.Get() == 0);
        panel.transform.Find("Image/Music/MusicOff")?.gameObject.SetActive(StoredKeys.Music.Get() == 0);
    }

    /// <summary>Flips a sound or music switch shown by its "off" indicator, and stores it.</summary>
    static void FlipSwitch(GameObject off, IntKey key, AudioSource? output, Action<bool> setSwitch)
    {
        bool turnOn = off.activeSelf;
        if (output != null) output.volume = turnOn ? 1 : 0;
        setSwitch(turnOn);
        off.SetActive(!turnOn);
        key.Set(turnOn ? 1 : 0);
        PlayerPrefs.Save();
    }

    protected override void Opening() => ShowSwitches(this);

    /// <summary>The how-to-play pages, in place of this panel.</summary>
    public void Info()
    {
        Panels.Show("Tutorial");
        CloseMenu();
    }

    static void Switch(Transform card, string name, string caption, string icon, Vector2 position, Action<GameObject> flip)
    {
        var node = UiKit.Node(card, name, PanelKit.Centre, position, new Vector2(150, 150));
        GameObject? off = null;
        var button = PanelKit.Button(node.transform, "Button", "", new Vector2(0, 20), new Vector2(120, 120), () => flip(off!), "ui_button_round");
        PanelKit.Picture(button.transform, "Icon", icon, Vector2.Zero, new Vector2(74, 74));
        PanelKit.Label(node.transform, "Caption", caption, 26, PanelKit.Centre, new Vector2(0, -62), new Vector2(150, 34));
        // The indicator crosses the icon out; it sits on the switch so a press on it flips the switch too.
        off = PanelKit.Picture(node.transform, name + "Off", "ui_off", new Vector2(0, 20), new Vector2(110, 110));
        off.SetActive(false);
    }
}
