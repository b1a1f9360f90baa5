using Tilefall.Engine;

namespace Tilefall;

/// <summary>Buttons outside the panels: settings, pause, and the start screen's Play.</summary>
public class GUIEvents : Behaviour
{
    public void Settings()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        Panels.Show("Settings");
    }

    public void Pause()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        // The click sounds in any state, but the pause panel opens only during play.
        if (LevelManager.THIS.gameStatus == GameState.Playing) Panels.Show("MenuPause");
    }

    public void Play()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        // Switched on before the scene load is requested; a missing "Loading" child is skipped.
        transform.Find("Loading")?.gameObject.SetActive(true);
        Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>A round button with a picture that calls one of these.</summary>
    public static Button RoundButton(Transform parent, string name, string picture, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var b = PanelKit.Button(parent, name, "", position, new Vector2(size, size), onClick, "ui_button_round", anchor: anchor);
        // The picture takes 62% of the button, so 52.08 on an 84 button.
        PanelKit.Picture(b.transform, "Icon", picture, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return b;
    }
}

/// <summary>The map's settings button, shown while the map is.</summary>
public class MapBar : Behaviour
{
    public static GameObject Build()
    {
        var canvas = UiKit.Canvas("MapBar", 15);
        var bar = canvas.AddComponent<MapBar>();
        var events = canvas.AddComponent<GUIEvents>();
        // In the band at the top, beside the lives bar: below it the map's nodes pass, and nothing lies over them.
        GUIEvents.RoundButton(canvas.transform, "Settings", "ui_gear", new Vector2(1, 1), new Vector2(-50, -48), 84, events.Settings);
        LevelManager.OnMapState.Subscribe(bar.Shown);
        LevelManager.OnEnterGame.Subscribe(bar.Hidden);
        return canvas;
    }

    void Shown() => gameObject.SetActive(true);
    void Hidden() => gameObject.SetActive(false);

    protected override void OnDestroy()
    {
        LevelManager.OnMapState.Unsubscribe(Shown);
        LevelManager.OnEnterGame.Unsubscribe(Hidden);
    }
}
