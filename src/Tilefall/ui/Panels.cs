using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>The menu panels, found by name under "CanvasGlobal" and the level's "Canvas".</summary>
public static class Panels
{
    static LevelManager LM => LevelManager.THIS;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void BuildInLevel(Transform canvas)
    {
        // Pre-play: the level's goal, shown before the board slides in; its end moves the game on.
        var pre = UiKit.Panel(canvas, "PrePlay", "Level", new Vector2(440, 300));
        var frame = pre.transform.Find("Frame")!;
        UiKit.Text(frame, "Goal", "", 30, Centre, new Vector2(0, -20), new Vector2(400, 140), UiKit.Cream).wrap = true;
        pre.AddComponent<PanelText>().refresh = p =>
        {
            p.transform.Find("Frame/Title")!.gameObject.GetComponent<UIText>()!.text = "Level " + LM.currentLevel.ToString(CultureInfo.InvariantCulture);
            p.transform.Find("Frame/Goal")!.gameObject.GetComponent<UIText>()!.text = GoalText.Describe(LM);
        };
        AddShow(pre, hold: 1.4f, onEnd: p =>
        {
            p.SetActive(false);
            if (LM.gameStatus == GameState.PrepareGame) LM.gameStatus = GameState.WaitForPopup;
        });

        var none = UiKit.Panel(canvas, "NoMoreMatches", "No more matches", new Vector2(440, 200));
        UiKit.Text(none.transform.Find("Frame")!, "Info", "Shuffling the board…", 28, Centre, new Vector2(0, -30), new Vector2(400, 60), UiKit.Cream);
        AddShow(none, hold: 1.2f, onEnd: p => p.SetActive(false));
    }

    public static void BuildGlobal(Transform canvas)
    {
        // Play panel of a level chosen on the map.
        var play = UiKit.Panel(canvas, "MenuPlay", "Level", new Vector2(460, 440));
        var pf = play.transform.Find("Frame")!;
        UiKit.Text(pf, "Goal", "", 30, Centre, new Vector2(0, 40), new Vector2(400, 150), UiKit.Cream).wrap = true;
        LifeDisplay.Build(pf, Centre, new Vector2(0, -60));
        UiKit.Button(pf, "Play", "Play", Centre, new Vector2(0, -140), new Vector2(240, 86), () =>
        {
            if (InitScript.lifes >= 1) Hide("MenuPlay");
            InitScript.Instance?.PlayOpenedLevel();
        });
        UiKit.Button(pf, "Close", "", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(56, 56), () => Hide("MenuPlay"), "ui_cross");
        play.AddComponent<PanelText>().refresh = p =>
        {
            p.transform.Find("Frame/Title")!.gameObject.GetComponent<UIText>()!.text = "Level " + LM.currentLevel.ToString(CultureInfo.InvariantCulture);
            p.transform.Find("Frame/Goal")!.gameObject.GetComponent<UIText>()!.text = GoalText.Describe(LM);
        };
        AddShow(play, 0, null);

        var pause = UiKit.Panel(canvas, "MenuPause", "Paused", new Vector2(440, 520));
        var pp = pause.transform.Find("Frame")!;
        UiKit.Button(pp, "Play", "Resume", Centre, new Vector2(0, 30), new Vector2(260, 86), () =>
        {
            Hide("MenuPause");
            LM.gameStatus = GameState.Playing;
        });
        UiKit.Button(pp, "Map", "Quit level", Centre, new Vector2(0, -80), new Vector2(260, 86), () =>
        {
            Hide("MenuPause");
            Time.timeScale = 1;
            LM.gameStatus = GameState.GameOver;
        }, "ui_button_orange");
        AudioSwitches.AddTo(pause, new Vector2(0, -185));
        AddShow(pause, 0, _ =>
        {
            if (LM.gameStatus == GameState.Playing) LM.gameStatus = GameState.Pause;
        });

        var complete = UiKit.Panel(canvas, "MenuComplete", "Level complete!", new Vector2(460, 440));
        var cf = complete.transform.Find("Frame")!;
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Node(cf, "Star" + (i + 1), Centre, new Vector2((i - 1) * 110, 60 + (i == 1 ? 20 : 0)), new Vector2(96, 96));
            UiKit.Image(star, GameArt.Get("ui_star"), raycast: false);
        }
        UiKit.Text(cf, "Score", "", 34, Centre, new Vector2(0, -40), new Vector2(400, 50), UiKit.Cream);
        UiKit.Button(cf, "Next", "Continue", Centre, new Vector2(0, -140), new Vector2(260, 86), CloseComplete);
        complete.AddComponent<PanelText>().refresh = p =>
        {
            for (int i = 0; i < 3; i++)
                p.transform.Find($"Frame/Star{i + 1}")!.gameObject.GetComponent<UIImage>()!.sprite =
                    GameArt.Get(LM.stars > i ? "ui_star" : "ui_star_empty");
            var best = StoredKeys.Score(LM.currentLevel).Get();
            p.transform.Find("Frame/Score")!.gameObject.GetComponent<UIText>()!.text =
                $"Score {LevelManager.Score}   Best {Math.Max(best, LevelManager.Score)}";
        };
        AddShow(complete, 0, null);

        var failed = UiKit.Panel(canvas, "MenuFailed", "Level failed", new Vector2(440, 360));
        var ff = failed.transform.Find("Frame")!;
        UiKit.Text(ff, "Info", "", 28, Centre, new Vector2(0, 30), new Vector2(400, 90), UiKit.Cream).wrap = true;
        UiKit.Button(ff, "Play", "Back to map", Centre, new Vector2(0, -100), new Vector2(280, 86), () =>
        {
            Hide("MenuFailed");
            LM.gameStatus = GameState.Map;
        });
        failed.AddComponent<PanelText>().refresh = p =>
            p.transform.Find("Frame/Info")!.gameObject.GetComponent<UIText>()!.text = $"Score {LevelManager.Score}. Try again!";
        AddShow(failed, 0, null);

        // Shown when the limit runs out with a goal open; without a continue it ends in the failure panel.
        var preFailed = UiKit.Panel(canvas, "PreFailed", "", new Vector2(440, 220));
        UiKit.Text(preFailed.transform.Find("Frame")!, "Info", "", 40, Centre, new Vector2(0, -10), new Vector2(400, 80), UiKit.Gold, outline: 3);
        preFailed.AddComponent<PanelText>().refresh = p =>
            p.transform.Find("Frame/Info")!.gameObject.GetComponent<UIText>()!.text = LM.limitType == LIMIT.MOVES ? "Out of moves!" : "Out of time!";
        BuildErrorPanel(canvas);
        SettingsPanel.Build(canvas);

        AddShow(preFailed, 1.5f, p =>
        {
            p.SetActive(false);
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.gameOver, 0);
            if (LM.Limit <= 0) LM.gameStatus = GameState.GameOver;
        });
    }

    public static void BuildErrorPanel(Transform canvas)
    {
        var err = UiKit.Panel(canvas, "LevelError", "Level can't be played", new Vector2(480, 380));
        var ef = err.transform.Find("Frame")!;
        UiKit.Text(ef, "Info", "", 22, Centre, new Vector2(0, 20), new Vector2(430, 170), UiKit.Cream).wrap = true;
        UiKit.Button(ef, "Ok", "OK", Centre, new Vector2(0, -125), new Vector2(200, 80), () => Hide("LevelError"));
        err.AddComponent<PanelText>().refresh = p =>
            p.transform.Find("Frame/Info")!.gameObject.GetComponent<UIText>()!.text = LM.levelLoadError ?? "";
        AddShow(err, 0, null);
    }

    static void CloseComplete()
    {
        Hide("MenuComplete");
        var lm = LM;
        int next = lm.currentLevel + 1;
        StoredKeys.OpenLevel.Set(next);
        PlayerPrefs.Save();
        lm.gameStatus = GameState.Map;
        if (LevelsMapView.LevelCount >= next)
        {
            lm.LoadLevel();
            if (lm.levelLoaded) Show("MenuPlay");
        }
    }

    static void AddShow(GameObject panel, float hold, Action<GameObject>? onEnd)
    {
        panel.AddComponent<Animation>().playAutomatically = false;
        panel.AddComponent<PanelShow>().show = UiKit.ShowClip("show", hold, onEnd);
    }

    public static GameObject? Find(string name) => World.Current.FindIncludingInactive("CanvasGlobal/" + name);

    public static void Show(string name) => Find(name)?.SetActive(true);

    public static void Hide(string name) => Find(name)?.SetActive(false);
}

/// <summary>Refreshes a panel's texts each time it is shown.</summary>
public class PanelText : Behaviour
{
    public Action<GameObject>? refresh;
    protected override void OnEnable() => refresh?.Invoke(gameObject);
}

/// <summary>Words for a level's goal, for the play and pre-play panels.</summary>
public static class GoalText
{
    public static string Describe(LevelManager lm)
    {
        string limit = lm.limitType == LIMIT.MOVES ? $"in {lm.Limit} moves" : $"in {lm.Limit / 60}:{lm.Limit % 60:00}";
        var parts = new List<string>();
        foreach (var g in lm.targetObject)
        {
            parts.Add(g.type switch
            {
                Target.SCORE => $"Score {g.targetCount}",
                Target.COLLECT => $"Collect {g.targetCount} {ColourName(g.color)}",
                Target.INGREDIENT => $"Bring down {g.targetCount} {(g.iconName.EndsWith('2') ? "cherries" : "acorns")}",
                Target.BLOCKS => $"Clear {g.targetCount} blocks",
                _ => "",
            });
        }
        if (parts.Count == 0) parts.Add($"Score {lm.star1}");
        return string.Join("\n", parts) + "\n" + limit;
    }

    public static string ColourName(int c) => c switch
    {
        0 => "red", 1 => "yellow", 2 => "green", 3 => "blue", 4 => "purple", 5 => "teal", _ => "pieces",
    };
}
