using Tilefall.Engine;

namespace Tilefall.Editor;

/// <summary>The level editor's scene, and the play scene it opens to try the level.</summary>
public static class EditorScene
{
    public const string Name = "editor";
    public const string PlayName = "editor-play";
    /// <summary>The editor is laid out for a landscape window; a window of another shape shows it whole, scaled.</summary>
    public static readonly Vector2 Reference = new(1200, 900);

    /// <summary>Registers the two scenes into an installed game and gives the world its session.</summary>
    public static void Install(World world, EditorSession session)
    {
        world.MakeCurrent();
        EditorSession.Current = session;
        world.Scenes.Register(Name, Build);
        world.Scenes.Register(PlayName, w =>
        {
            GameScene.Build(w);
            new GameObject("EditorReturn").AddComponent<EditorReturn>();
        });
    }

    public static void Build(World world)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex(0x1B1333);
        camGo.transform.position = new Vector3(0, 0, -10);
        Banks.Create();

        var canvasGo = UiKit.Canvas("CanvasEditor", 0);
        canvasGo.GetComponent<Canvas>()!.referenceResolution = Reference;
        canvasGo.AddComponent<EditorScreen>().Build(canvasGo.transform);
    }

    /// <summary>Tries the edit in the game: the texts as they stand (saved or not) go to the game, which opens the level at once.</summary>
    public static string? Play(EditorSession s)
    {
        var notes = new List<LevelFormatException>();
        var problems = LevelChecker.CheckTexts(s.Number, s.Edit.LevelText(), s.Edit.GoalsText(), notes, out _);
        if (problems.Count > 0) return s.Message = "Cannot play yet: " + problems[0];
        var world = World.Current;
        world.Resources.SetText(LevelSource.LevelPath(s.Number), s.Edit.LevelText());
        world.Resources.SetText(LevelSource.TargetsPath(s.Number), s.Edit.GoalsText());
        world.Resources.SetText(MapLayout.ResourcePath, s.Map.Text());
        StoredKeys.OpenLevel.Set(world.Prefs, s.Number);
        StoredKeys.OpenLevelTest.Set(world.Prefs, 1);
        Time.timeScale = 1;
        s.Message = $"Played level {s.Number}; Escape came back here";
        Scenes.LoadScene(PlayName);
        return null;
    }
}

/// <summary>In a level tried from the editor: Escape, or the level ending, goes back to the editor with the edit as it was.</summary>
public class EditorReturn : Behaviour
{
    bool _played;

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm != null && lm.gameStatus != GameState.Map) _played = true;
        bool ended = _played && lm != null && lm.gameStatus == GameState.Map;
        if (!(Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back) || ended)) return;
        AnimationManager.TakeBackKey();
        Time.timeScale = 1;
        Scenes.LoadScene(EditorScene.Name);
    }
}
