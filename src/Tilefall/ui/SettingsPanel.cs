using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The sound and music switches. Each sets its bank's volume to 1 or 0, stores it ("Sound", "Music") and
/// shows the panel's "off" indicator while off; a restart restores both from the store.
/// </summary>
public static class AudioSwitches
{
    public const string SoundOff = "Image/Sound/SoundOff";
    public const string MusicOff = "Image/Music/MusicOff";

    /// <param name="offIndicator">the panel's indicator; without one the stored switch decides what "off" is</param>
    public static void SwitchSound(GameObject? offIndicator)
    {
        bool turnOn = offIndicator != null ? offIndicator.activeSelf : StoredKeys.Sound.Get() == 0;
        if (SoundBase.Instance != null) SoundBase.Instance.output.volume = turnOn ? 1 : 0;
        InitScript.sound = turnOn;
        offIndicator?.SetActive(!turnOn);
        StoredKeys.Sound.Set(turnOn ? 1 : 0);
        PlayerPrefs.Save();
    }

    public static void SwitchMusic(GameObject? offIndicator)
    {
        bool turnOn = offIndicator != null ? offIndicator.activeSelf : StoredKeys.Music.Get() == 0;
        if (MusicBase.Instance != null) MusicBase.Instance.output.volume = turnOn ? 1 : 0;
        InitScript.music = turnOn;
        offIndicator?.SetActive(!turnOn);
        StoredKeys.Music.Set(turnOn ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>The indicators of a panel, found at the names the panels use (directly or inside the frame).</summary>
    public static GameObject? Indicator(GameObject panel, string path) =>
        panel.transform.Find(path)?.gameObject ?? panel.transform.Find("Frame/" + path)?.gameObject;

    public static void ShowIndicators(GameObject panel)
    {
        Indicator(panel, SoundOff)?.SetActive(StoredKeys.Sound.Get() == 0);
        Indicator(panel, MusicOff)?.SetActive(StoredKeys.Music.Get() == 0);
    }

    /// <summary>Adds the two switches, side by side, to a panel's frame.</summary>
    public static void AddTo(GameObject panel, Vector2 position)
    {
        var frame = panel.transform.Find("Frame") ?? panel.transform;
        var row = UiKit.Node(frame, "Image", new Vector2(0.5f, 0.5f), position, new Vector2(360, 90));
        Switch(row.transform, "Sound", new Vector2(-90, 0), panel, SoundOff, SwitchSound);
        Switch(row.transform, "Music", new Vector2(90, 0), panel, MusicOff, SwitchMusic);
        panel.AddComponent<SwitchIndicators>();
    }

    static void Switch(Transform row, string name, Vector2 position, GameObject panel, string indicatorPath, Action<GameObject?> handler)
    {
        var button = UiKit.Button(row, name, name, new Vector2(0.5f, 0.5f), position, new Vector2(170, 80),
            () => handler(Indicator(panel, indicatorPath)), "ui_button_blue", 30);
        var off = UiKit.Node(button.transform, name + "Off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 80));
        UiKit.Image(off, null, new Color(0.1f, 0.05f, 0.2f, 0.6f), raycast: false);
        UiKit.Text(off.transform, "Label", name + " off", 28, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(170, 80), new Color(1f, 0.55f, 0.55f), outline: 3);
        off.SetActive(false);
    }
}

/// <summary>Shows a panel's "off" indicators from the stored switches each time it opens.</summary>
public class SwitchIndicators : Behaviour
{
    protected override void OnEnable() => AudioSwitches.ShowIndicators(gameObject);
}

/// <summary>The settings panel reachable from the map: the sound and music switches.</summary>
public static class SettingsPanel
{
    public const string Name = "Settings";

    public static GameObject Build(Transform canvas)
    {
        var panel = UiKit.Panel(canvas, Name, "Settings", new Vector2(440, 340));
        var frame = panel.transform.Find("Frame")!;
        AudioSwitches.AddTo(panel, new Vector2(0, 10));
        UiKit.Button(frame, "Close", "", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(56, 56), () => Panels.Hide(Name), "ui_cross");
        UiKit.Button(frame, "Ok", "OK", new Vector2(0.5f, 0.5f), new Vector2(0, -105), new Vector2(200, 76), () => Panels.Hide(Name));
        panel.AddComponent<Animation>().playAutomatically = false;
        panel.AddComponent<PanelShow>().show = UiKit.ShowClip("show", 0, null);
        return panel;
    }

    /// <summary>The map's button that opens the panel.</summary>
    public static Button BuildOpenButton(Transform parent, Vector2 anchor, Vector2 position) =>
        UiKit.Button(parent, "SettingsButton", "Settings", anchor, position, new Vector2(150, 60), () =>
        {
            if (LevelManager.THIS?.gameStatus == GameState.Map) Panels.Show(Name);
        }, "ui_button_blue", 26);
}
