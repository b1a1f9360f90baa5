using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// "Settings": sound and music switches with their volumes, the comfort settings (reduce motion, larger text,
/// colour assist), and the way to the how-to-play pages.
/// </summary>
public class SettingsPanel : AnimationManager
{
    /// <summary>The comfort settings' switches: element name, caption, stored key.</summary>
    public static readonly (string Name, string Caption, IntKey Key)[] Toggles =
    [
        ("ReduceMotion", "Reduce motion", StoredKeys.ReduceMotion),
        ("LargeText", "Larger text", StoredKeys.LargeText),
        ("ColourAssist", "Colour assist", StoredKeys.ColourAssist),
    ];

    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel<SettingsPanel>(canvas, "Settings", "Settings", new Vector2(500, 900), closesOnBack: true);
        Switches(card, 260);
        Volume(c, card, "SoundVolume", "Sound volume", StoredKeys.SoundVolume, 130);
        Volume(c, card, "MusicVolume", "Music volume", StoredKeys.MusicVolume, 30);
        for (int i = 0; i < Toggles.Length; i++)
        {
            var (name, caption, key) = Toggles[i];
            Toggle(c, card, name, caption, key, -80 - i * 84);
        }
        PanelKit.Button(card, "Info", "How to play", new Vector2(0, -370), new Vector2(300, 80), c.Info, "ui_button_blue", 32);
        PanelKit.CloseButton(card, c);
    }

    /// <summary>The "Sound" and "Music" switches with their "off" indicators (shared with the pause panel).</summary>
    public static void Switches(Transform card, float y)
    {
        Switch(card, "Sound", "Sound", "ui_sound", new Vector2(-100, y),
            off => FlipSwitch(off, StoredKeys.Sound, on => InitScript.sound = on));
        Switch(card, "Music", "Music", "ui_music", new Vector2(100, y),
            off => FlipSwitch(off, StoredKeys.Music, on => InitScript.music = on));
    }

    /// <summary>The switches' "off" indicators as stored, when a panel with the switches opens.</summary>
    public static void ShowSwitches(AnimationManager panel)
    {
        panel.transform.Find("Image/Sound/SoundOff")?.gameObject.SetActive(StoredKeys.Sound.Get() == 0);
        panel.transform.Find("Image/Music/MusicOff")?.gameObject.SetActive(StoredKeys.Music.Get() == 0);
    }

    /// <summary>Flips a sound or music switch shown by its "off" indicator, and stores it; on, the bank plays at its chosen volume.</summary>
    static void FlipSwitch(GameObject off, IntKey key, Action<bool> setSwitch)
    {
        bool turnOn = off.activeSelf;
        setSwitch(turnOn);
        off.SetActive(!turnOn);
        key.Set(turnOn ? 1 : 0);
        Comfort.ApplyVolumes();
        PlayerPrefs.Save();
    }

    protected override void Opening()
    {
        ShowSwitches(this);
        ShowComfort(gameObject);
    }

    /// <summary>The volumes and the comfort switches as stored.</summary>
    static void ShowComfort(GameObject root)
    {
        ShowVolume(root, "SoundVolume", StoredKeys.SoundVolume);
        ShowVolume(root, "MusicVolume", StoredKeys.MusicVolume);
        foreach (var (name, _, key) in Toggles)
            PanelKit.SetActive(root, "Image/" + name + "/Box/Check", key.Get() != 0);
    }

    static void ShowVolume(GameObject root, string name, IntKey key)
    {
        int percent = Comfort.Percent(key);
        PanelKit.SetText(root, "Image/" + name + "/Value", PanelKit.Num(percent) + "%");
        var fill = root.transform.Find("Image/" + name + "/Bar/Fill")?.gameObject.GetComponent<UIImage>()
            ?? throw new InvalidOperationException($"{root.name} has no volume bar \"{name}\"");
        fill.fillAmount = percent / 100f;
    }

    /// <summary>Sets a volume (held to 0–100, in steps of <see cref="Comfort.VolumeStep"/>), stores it and applies it at once.</summary>
    public void SetVolume(IntKey key, int percent)
    {
        percent = Math.Clamp((int)MathF.Round(percent / (float)Comfort.VolumeStep) * Comfort.VolumeStep, 0, 100);
        if (percent != Comfort.Percent(key) || !key.Exists(World.Current.Prefs))
        {
            key.Set(percent);
            Comfort.ApplyVolumes();
            PlayerPrefs.Save();
        }
        ShowComfort(gameObject);
    }

    /// <summary>One step down or up of a volume, with a click heard at the new volume.</summary>
    public void StepVolume(IntKey key, int steps)
    {
        SetVolume(key, Comfort.Percent(key) + steps * Comfort.VolumeStep);
        PlaySoundButton();
    }

    /// <summary>Flips a comfort switch, stores it and applies it at once.</summary>
    public void Flip(IntKey key)
    {
        PlaySoundButton();
        key.Set(key.Get() != 0 ? 0 : 1);
        PlayerPrefs.Save();
        Comfort.Apply();
        AssistOutline.FollowSetting();
        ShowComfort(gameObject);
    }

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

    /// <summary>A volume: its caption and value, − and + buttons, and a bar that a press or drag sets.</summary>
    static void Volume(SettingsPanel panel, Transform card, string name, string caption, IntKey key, float y)
    {
        var node = UiKit.Node(card, name, PanelKit.Centre, new Vector2(0, y), new Vector2(440, 100));
        PanelKit.Label(node.transform, "Caption", caption, 28, PanelKit.Centre, new Vector2(-60, 30), new Vector2(300, 36), align: TextAnchor.MiddleLeft);
        PanelKit.Label(node.transform, "Value", "100%", 28, PanelKit.Centre, new Vector2(150, 30), new Vector2(120, 36), align: TextAnchor.MiddleRight);
        PanelKit.Button(node.transform, "Less", "-", new Vector2(-185, -18), new Vector2(64, 56), () => panel.StepVolume(key, -1), "ui_button_orange", 40);
        PanelKit.Button(node.transform, "More", "+", new Vector2(185, -18), new Vector2(64, 56), () => panel.StepVolume(key, +1), "ui_button_green", 40);
        var bar = UiKit.Node(node.transform, "Bar", PanelKit.Centre, new Vector2(0, -18), new Vector2(280, 30));
        UiKit.Image(bar, null, PanelKit.Muted.WithAlpha(0.35f));
        var fill = UiKit.Stretched(bar.transform, "Fill");
        UiKit.Image(fill, null, PanelKit.Title, raycast: false);
        var slider = bar.AddComponent<VolumeSlider>();
        slider.onSet = fraction => panel.SetVolume(key, (int)MathF.Round(fraction * 100));
    }

    /// <summary>A comfort switch: a wide button with a box that is ticked while the setting is on.</summary>
    static void Toggle(SettingsPanel panel, Transform card, string name, string caption, IntKey key, float y)
    {
        var button = PanelKit.Button(card, name, "", new Vector2(0, y), new Vector2(400, 70), () => panel.Flip(key), "ui_button_blue");
        var box = UiKit.Node(button.transform, "Box", new Vector2(0, 0.5f), new Vector2(58, 2), new Vector2(46, 46));
        UiKit.Image(box, null, UiKit.Cream, raycast: false);
        var check = PanelKit.Picture(box.transform, "Check", "ui_check", Vector2.Zero, new Vector2(42, 42));
        check.SetActive(false);
        UiKit.Text(button.transform, "Label", caption, 30, new Vector2(0, 0.5f), new Vector2(246, 3), new Vector2(290, 60), Color.White,
            TextAnchor.MiddleLeft, outline: 3);
    }
}

/// <summary>A bar that a press sets, and a drag that starts on it keeps setting, to where the pointer is across it.</summary>
public class VolumeSlider : Behaviour
{
    public Action<float>? onSet;
    bool _dragging;
    float _last = -1;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var hit = World.Ui.Raycast(Input.mousePosition);
            _dragging = hit == gameObject;
            _last = -1;
        }
        if (!_dragging) return;
        if (!Input.GetMouseButton(0)) { _dragging = false; return; }
        if (GetComponent<RectTransform>()?.ScreenRect() is not { } rect || rect.size.X <= 0) return;
        float fraction = Math.Clamp((Input.mousePosition.X - rect.topLeft.X) / rect.size.X, 0f, 1f);
        if (fraction == _last) return;
        _last = fraction;
        onSet?.Invoke(fraction);
    }

    protected override void OnDisable() => _dragging = false;
}
