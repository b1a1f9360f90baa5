/*
 * Assembles the start screen from code: a camera, then a canvas with backdrop, logo and buttons,
 * then a second canvas that holds the panels. Build runs once per scene load and leaves two
 * behaviours working each frame: Pulse on the Play button and StartBackKey on the main canvas.
 * StartBackKey opens the quit panel by name, so it relies on Build having made that panel.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>The start screen; Play loads the play scene.</summary>
public static class StartScene
{
    public const string Name = "start";

    public static void Build(World world)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex(0x2A1E4A);
        camGo.transform.position = new Vector3(0, 0, -10);

        var canvas = UiKit.Canvas("CanvasStart", 0);
        var bg = UiKit.Stretched(canvas.transform, "Background");
        UiKit.Image(bg, GameArt.Get("backdrop_2"), raycast: false);

        var logo = UiKit.Node(canvas.transform, "Logo", new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(460, 260));
        // Five pieces 86 apart, centred on the logo: x runs -172, -86, 0, 86, 172, and y
        // alternates 70 and 95, so the odd ones sit higher.
        for (int i = 0; i < 5; i++)
        {
            var piece = UiKit.Node(logo.transform, "Piece" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 86, i % 2 == 0 ? 70 : 95), new Vector2(80, 80));
            UiKit.Image(piece, GameArt.Get($"piece_{i}"), raycast: false);
        }
        UiKit.Text(logo.transform, "Title", "Tilefall", 96, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(460, 120), UiKit.Gold, outline: 5);
        UiKit.Text(canvas.transform, "Tagline", "Match, cascade, clear!", 30, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(460, 50), UiKit.Cream);

        // Added before the buttons because they take its methods as their click handlers.
        var events = canvas.AddComponent<GUIEvents>();
        var play = PanelKit.Button(canvas.transform, "Play", "Play", Vector2.Zero, new Vector2(300, 110), events.Play, fontSize: 48,
            anchor: new Vector2(0.5f, 0.32f));
        play.gameObject.AddComponent<Pulse>();
        var loading = UiKit.Text(canvas.transform, "Loading", "Loading...", 30, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(300, 50), UiKit.Cream);
        loading.gameObject.SetActive(false);
        GUIEvents.RoundButton(canvas.transform, "Settings", "ui_gear", new Vector2(1, 0), new Vector2(-56, 56), 84, events.Settings);

        // The settings and how-to-play pages open over the start screen too.
        var global = UiKit.Canvas("CanvasGlobal", 20);
        global.AddComponent<SaveNotice>();
        SettingsPanel.Build(global.transform);
        TutorialPanel.Build(global.transform);
        ConfirmPanels.QuitGame(global.transform);
        canvas.AddComponent<StartBackKey>();
        new GameObject("Keyboard").AddComponent<KeyboardPlay>();
        Banks.Create();
    }
}

/// <summary>The back key on the start screen asks before leaving the program, as on the map.</summary>
public class StartBackKey : Behaviour
{
    protected override void Update()
    {
        if (!(Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.Back))) return;
        // A press already used this frame, or one made while a panel is open, must not also raise
        // the quit question.
        if (AnimationManager.BackKeyUsedFrame == Time.frameCount || AnimationManager.AnyOpen()) return;
        AnimationManager.TakeBackKey();
        Panels.Show("QuitGame");
    }
}

/// <summary>A gentle breathing scale, to invite a press.</summary>
public class Pulse : Behaviour
{
    protected override void Update()
    {
        // Swings between 0.96 and 1.04, one breath taking 2π/3, about 2.1 seconds.
        float s = 1 + 0.04f * MathF.Sin(Time.time * 3f);
        // Sets the scale outright, so any other scale given to this object is overwritten each
        // frame.
        transform.localScale = new Vector3(s, s, 1);
    }
}
