using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>"MenuComplete": the stars earned one by one, the score counting up, the best score; Continue.</summary>
public class MenuCompletePanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel<MenuCompletePanel>(canvas, "MenuComplete", "Level complete!", new Vector2(500, 640));
        for (int i = 1; i <= 3; i++)
        {
            PanelKit.Picture(card, "Slot" + i, "ui_star_empty", new Vector2((i - 2) * 120, 150 + (i == 2 ? 24 : 0)), new Vector2(108, 108));
            PanelKit.Picture(card, "Star" + i, "ui_star", new Vector2((i - 2) * 120, 150 + (i == 2 ? 24 : 0)), new Vector2(108, 108)).SetActive(false);
        }
        PanelKit.Label(card, "ScoreCaption", "Score", 26, PanelKit.Centre, new Vector2(0, 60), new Vector2(300, 32), PanelKit.Muted);
        PanelKit.Label(card, "Score", "0", 50, PanelKit.Centre, new Vector2(0, 16), new Vector2(400, 60), PanelKit.Title);
        PanelKit.Label(card, "BestScore", "", 26, PanelKit.Centre, new Vector2(0, -38), new Vector2(400, 34)).gameObject.AddComponent<BestScoreLabel>();
        // What the new stars paid, counted up after the score.
        var gems = UiKit.Node(card, "Gems", PanelKit.Centre, new Vector2(0, -90), new Vector2(400, 54));
        PanelKit.Picture(gems.transform, "Gem", "ui_gem", new Vector2(-40, 0), new Vector2(48, 48));
        PanelKit.Label(gems.transform, "Count", "+0", 40, PanelKit.Centre, new Vector2(52, 0), new Vector2(140, 54), PanelKit.Title, TextAnchor.MiddleLeft);
        PanelKit.Label(card, "GemsCaption", "", 21, PanelKit.Centre, new Vector2(0, -126), new Vector2(440, 28), PanelKit.Muted);
        // Goals met below the first star's score: "complete" alone would not say why the next level stays shut.
        PanelKit.Label(card, "NoStar", "", 21, PanelKit.Centre, new Vector2(0, -156), new Vector2(440, 30), LimitLabel.Warning);
        PanelKit.Button(card, "Next", "Continue", new Vector2(0, -224), new Vector2(290, 96), c.Next, fontSize: 38);
        root.AddComponent<PanelView>().refresh = p =>
        {
            var lm = LevelManager.THIS;
            var line = p.transform.Find("Image/NoStar")!.gameObject;
            line.SetActive(lm.stars < 1);
            PanelKit.SetText(p, "Image/NoStar", "No star yet: a star needs " + PanelKit.Num(lm.star1) + " points");
        };
    }

    /// <summary>The stars are earned one by one once the panel has popped up.</summary>
    protected override void Opening()
    {
        for (int i = 1; i <= 3; i++) Element("Image/Star" + i)?.SetActive(false);
        PanelKit.SetText(gameObject, "Image/Gems/Count", "+0");
        PanelKit.SetText(gameObject, "Image/GemsCaption", "");
    }

    protected override void Shown()
    {
        StartCoroutine(MenuComplete.Stars(gameObject, LM.stars));
        StartCoroutine(MenuComplete.CountScore(gameObject, LevelManager.Score, LevelManager.Session.GemsEarned));
    }

    public void Next()
    {
        Sounds?.PlayOneShot(Sounds.click);
        CloseMenu();
    }

    /// <summary>
    /// Closing the completion panel opens the next level's play panel. After the last level of the map, or a win
    /// that left the next level locked, it stays on the map and keeps "OpenLevel" on a level the player can open
    /// (storing last + 1 would load a level that is not there).
    /// </summary>
    protected override void Closing()
    {
        var lm = LM;
        lm.gameStatus = GameState.Map;
        int next = lm.currentLevel + 1;
        int levels = LevelsMap._instance?.GetMapLevels().Count ?? 0;
        if (levels < next)
        {
            // The map's last level won: a closing word instead of a play panel.
            if (levels > 0 && lm.currentLevel == levels) Panels.Show("GameComplete");
            return;
        }
        // A win without a star leaves the next level locked on the map; its play panel must not open either.
        if (LevelsMap.IsLevelLocked(next)) return;
        StoredKeys.OpenLevel.Set(next);
        PlayerPrefs.Save();
        lm.LoadLevel();
        if (!lm.levelLoaded) return;
        // The marker is seen walking on to the next level; its play panel opens once it is there, unless the player
        // chose something else meanwhile.
        if (LevelsMap._instance?.WhenMarkerReaches(next, () => OpenOnArrival(next)) != true) Panels.Show("MenuPlay");
    }

    static void OpenOnArrival(int next)
    {
        var lm = LevelManager.THIS;
        if (lm == null || lm.gameStatus != GameState.Map || AnimationManager.AnyOpen()) return;
        // A level chosen and put away during the walk left another one loaded.
        if (lm.currentLevel != next) InitScript.Instance?.OpenLevelPanel(next);
        else Panels.Show("MenuPlay");
    }
}

/// <summary>The completion panel's two routines, which run side by side.</summary>
public static class MenuComplete
{
    public static IEnumerator Stars(GameObject panel, int stars)
    {
        for (int i = 1; i <= stars; i++)
        {
            panel.transform.Find("Image/Star" + i)?.gameObject.SetActive(true);
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.star, i - 1);
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>0, 500, 1000, … while not above the score, then exactly the score; then the gems the win paid, one by one.</summary>
    public static IEnumerator CountScore(GameObject panel, int score, int gems = 0)
    {
        var wait = new WaitForSeconds(0.00001f);
        for (int shown = 0; shown <= score; shown += 500)
        {
            PanelKit.SetText(panel, "Image/Score", PanelKit.Num(shown));
            yield return wait;
        }
        PanelKit.SetText(panel, "Image/Score", PanelKit.Num(score));

        PanelKit.SetText(panel, "Image/GemsCaption", gems > 0 ? "for the new stars" : "Gems come with stars not earned before");
        var gemStep = new WaitForSeconds(GemStepSeconds);
        for (int shown = 1; shown <= gems; shown++)
        {
            yield return gemStep;
            PanelKit.SetText(panel, "Image/Gems/Count", "+" + PanelKit.Num(shown));
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.cash);
        }
    }

    /// <summary>Seconds between two gems of the count: slow enough to see each one land.</summary>
    public const float GemStepSeconds = 0.15f;
}
