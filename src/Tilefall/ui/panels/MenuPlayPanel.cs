using Tilefall.Art;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>"MenuPlay": the chosen level's stars, goals and limit, the pre-level boosts, and Play (one life).</summary>
public class MenuPlayPanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel<MenuPlayPanel>(canvas, "MenuPlay", "Level", new Vector2(500, 700), closesOnBack: true);
        for (int i = 1; i <= 3; i++)
        {
            var at = new Vector2((i - 2) * 96, 222 + (i == 2 ? 14 : 0));
            PanelKit.Picture(card, "Slot" + i, "ui_star_empty", at, new Vector2(84, 84));
            var star = PanelKit.Picture(card, "Star" + i, "ui_star", at, new Vector2(84, 84));
            star.SetActive(false);
        }
        // Says what the icons below ask for.
        PanelKit.Label(card, "TargetDescription1", "Goals", 28, PanelKit.Centre, new Vector2(0, 150), new Vector2(420, 36), PanelKit.Muted);
        var goals = UiKit.Node(card, "Targets", PanelKit.Centre, new Vector2(0, 80), new Vector2(420, 100));
        goals.AddComponent<TargetsGroup>().scoreAsTarget = true; // before play a score goal is the score to reach
        PanelKit.Label(card, "Limit", "", 30, PanelKit.Centre, new Vector2(0, -2), new Vector2(420, 40));

        PanelKit.Label(card, "BoostsCaption", "Boosts for this level", 26, PanelKit.Centre, new Vector2(0, -46), new Vector2(420, 34), PanelKit.Muted);
        var boosts = UiKit.Node(card, "Boosts", PanelKit.Centre, new Vector2(0, -114), new Vector2(420, 110));
        BoostType[] pre = { BoostType.Packages, BoostType.Stripes, BoostType.Colorful_bomb };
        for (int i = 0; i < pre.Length; i++)
            BoostBar.Icon(boosts.transform, pre[i], new Vector2((i - 1) * 128, 0), 100);

        LifeDisplay.Build(card, PanelKit.Centre, new Vector2(0, -214));

        // A hard level says so before the player spends a life on it.
        var hard = PanelKit.Picture(card, "Hard", ArtNames.MapHardBadge, new Vector2(-178, 300), new Vector2(124, 50));
        UiKit.Text(hard.transform, "Label", "Hard", 27, PanelKit.Centre, new Vector2(0, 2), new Vector2(110, 40), Color.White, outline: 2);
        hard.SetActive(false);

        PanelKit.Button(card, "Play", "Play", new Vector2(0, -290), new Vector2(270, 92), c.Play, fontSize: 40);
        PanelKit.CloseButton(card, c);
        c.defaultFocus = "Image/Play"; // not the first boost above it

        root.AddComponent<PanelView>().refresh = p =>
        {
            var lm = LevelManager.THIS;
            PanelKit.SetText(p, "Image/Title", "Level " + PanelKit.Num(lm.currentLevel));
            PanelKit.SetText(p, "Image/Limit", LimitText.Describe(lm.limitType, lm.Limit));
            PanelKit.SetText(p, "Image/TargetDescription1", LimitText.Goal(lm));
            p.transform.Find("Image/Hard")?.gameObject.SetActive(lm.hard);
            foreach (var icon in p.GetComponentsInChildren<BoostIcon>(true)) icon.InitBoost();
        };
    }

    /// <summary>The stars the chosen level has earned so far.</summary>
    protected override void Opening()
    {
        for (int i = 1; i <= 3; i++) Element("Image/Star" + i)?.SetActive(false);
        int stars = StoredKeys.Stars(Math.Max(1, StoredKeys.OpenLevel.Get())).Get();
        if (stars is >= 1 and <= 3)
            for (int i = 1; i <= stars; i++) Element("Image/Star" + i)?.SetActive(true);
    }

    /// <summary>Play costs a life; without one, the life shop opens instead (when a life is missing).</summary>
    public void Play()
    {
        Sounds?.PlayOneShot(Sounds.click);
        if (InitScript.lifes >= 1)
        {
            InitScript.Instance?.SpendLife(1);
            LM.gameStatus = GameState.PrepareGame;
            CloseMenu();
        }
        else
        {
            Sounds?.PlayOneShot(Sounds.click);
            if (Profile.Current.LifeMissing) Panels.Show("LiveShop");
        }
    }
}

/// <summary>How a level's limit and goal read in the panels.</summary>
public static class LimitText
{
    public static string Describe(LIMIT kind, int limit) => kind == LIMIT.MOVES
        ? $"in {PanelKit.Num(limit)} moves"
        : $"in {Clock(limit)}";

    /// <summary>What the level's goal asks for, in the words the level controller holds for each kind of goal.</summary>
    public static string Goal(LevelManager lm)
    {
        var texts = lm.targetDiscriptions;
        int i = lm.target switch { Target.SCORE => 0, Target.BLOCKS => 1, Target.INGREDIENT => 2, _ => 3 };
        if (i >= texts.Length) return "";
        return i == 0 ? texts[0].Replace("%n", PanelKit.Num(lm.star1), StringComparison.Ordinal) : texts[i];
    }

    /// <summary>Minutes and seconds, "{0:00}:{1:00}".</summary>
    public static string Clock(int seconds)
    {
        int minutes = seconds / 60;
        // 125 seconds gives 2 minutes and 125 - 120 = 5 seconds, "02:05". There is no hour part,
        // so 3600 reads "60:00".
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds - 60 * minutes);
    }
}
