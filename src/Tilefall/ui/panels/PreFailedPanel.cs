using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// "PreFailed": the limit ran out with a goal open. The banner plays, waits at its middle for Buy (more moves or
/// seconds for gems) or Give up, and at its end the level is lost unless the player continued.
/// </summary>
public class PreFailedPanel : AnimationManager
{
    public const float BannerIn = 0.6f, BannerWait = 0.6f, BannerOut = 0.5f;

    public static void Build(Transform canvas)
    {
        var root = UiKit.Stretched(canvas, "PreFailed");
        root.SetActive(false);
        root.AddComponent<CanvasGroup>();
        UiKit.Image(UiKit.Stretched(root.transform, "Dim"), null, new Color(0.05f, 0.03f, 0.12f, 0.6f));
        var banner = UiKit.Node(root.transform, "Banner", PanelKit.Centre, new Vector2(0, 20), new Vector2(500, 730));
        UiKit.Image(banner, GameArt.Get("ui_panel"));
        PanelKit.Label(banner.transform, "Title", "", 44, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(430, 64), PanelKit.Title);
        PanelKit.Label(banner.transform, "Offer", "", 28, PanelKit.Centre, new Vector2(0, 200), new Vector2(420, 70));
        var targets = UiKit.Node(banner.transform, "Targets", PanelKit.Centre, new Vector2(0, 70), new Vector2(420, 130));
        // Slot 1 holds the level's goals, one picture and count each (wider: a level may have several); slot 2 the score.
        (float x, float width)[] slots = { (-85, 200), (115, 150) };
        for (int n = 1; n <= 2; n++)
        {
            var (x, width) = slots[n - 1];
            var slot = UiKit.Node(targets.transform, "Slot" + n, PanelKit.Centre, new Vector2(x, 10), new Vector2(width, 120));
            PanelKit.Label(slot.transform, "Caption", n == 1 ? "Goal" : "Score", 24, PanelKit.Centre, new Vector2(0, 40), new Vector2(width, 30), PanelKit.Muted);
            if (n == 1)
            {
                var goals = UiKit.Node(slot.transform, "Goals", PanelKit.Centre, new Vector2(0, -22), new Vector2(width, 76)).AddComponent<TargetsGroup>();
                goals.iconSize = 70;
                goals.spacing = 84;
                goals.marks = false; // the slot's own mark says whether the goals are met
                goals.scoreAsTarget = true; // the score is the next slot's
            }
            else
            {
                PanelKit.Picture(slot.transform, "Icon", "ui_star", new Vector2(0, -18), new Vector2(70, 70));
                // How far off: a cross alone does not say whether one more move would do.
                PanelKit.Label(slot.transform, "Count", "", 24, PanelKit.Centre, new Vector2(0, -70), new Vector2(170, 30), PanelKit.Ink);
            }
            // The mark sits beside the caption, clear of the pictures and their counts.
            var at = new Vector2(x + 56, 50);
            var check = PanelKit.Picture(targets.transform, "TargetCheck" + n, "ui_check", at, new Vector2(38, 38));
            var uncheck = PanelKit.Picture(targets.transform, "TargetUnCheck" + n, "ui_cross", at, new Vector2(38, 38));
            check.SetActive(false);
            uncheck.SetActive(false);
        }

        var c = root.AddComponent<PreFailedPanel>();
        var pf = root.AddComponent<PreFailed>();
        // The offer and its price are the controller's, filled in when the panel opens.
        var buy = PanelKit.PriceButton(root.transform, "Buy", "+", 0, new Vector2(0, -78), new Vector2(330, 100), () => { });
        buy.onClick.AddListener(() => c.BuyFailed(buy.gameObject));
        pf.buyButton = buy.GetComponent<UIImage>();
        pf.buyButtons = new[] { GameArt.Get("ui_button_orange"), GameArt.Get("ui_button_blue") };
        PanelKit.Button(root.transform, "Video", "Watch a video", new Vector2(0, -178), new Vector2(330, 86), c.ShowAds, "ui_button_blue", 30)
            .gameObject.SetActive(false);
        PanelKit.Button(root.transform, "GiveUp", "Give up", new Vector2(0, -266), new Vector2(240, 74), c.GiveUp, "ui_button_green", 30);

        var clip = new AnimationClip("bannerFailed", BannerIn + BannerWait + BannerOut)
            .Curve("Banner", Props.Scale, AnimationCurve.EaseKeys((0f, 0.2f), (0.25f, 1.06f), (0.35f, 1f)))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 0f), (0.2f, 1f), (BannerIn + BannerWait + BannerOut - 0.3f, 1f), (BannerIn + BannerWait + BannerOut, 0f)))
            .Event(BannerIn, "WaitForGiveUp", _ => c.WaitForGiveUp())
            .Event(BannerIn + BannerWait + BannerOut, "OnFinished", _ => c.OnFinished());
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.unscaledTime = true;
        anim.AddClip(clip);
        c.showClip = clip.name;
    }

    bool _bannerPaused, _gaveUp;

    /// <summary>The banner waits at its middle for Buy or Give up.</summary>
    public bool BannerPaused => _bannerPaused;

    protected override void Opening()
    {
        _bannerPaused = false;
        _gaveUp = false;
        Sounds?.PlayOneShot(Sounds.gameOver, 0);
        Element("Video")?.SetActive(true);
        if (Element("Buy")?.GetComponent<Button>() is { } buy) buy.interactable = true;
    }

    /// <summary>The banner's end: the level is lost unless the player continued.</summary>
    protected override void Shown()
    {
        if (LM.Limit <= 0) LM.gameStatus = GameState.GameOver;
        Element("Video")?.SetActive(false);
        CloseMenu();
    }

    /// <summary>Event in the middle of the banner: it waits there for Buy or Give up.</summary>
    public void WaitForGiveUp()
    {
        if (_gaveUp) return;
        var anim = GetComponent<Animation>();
        if (anim != null) anim.speed = 0;
        _bannerPaused = true;
        Element("Video")?.SetActive(RewardedOffer.Ready());
    }

    public void GiveUp()
    {
        _gaveUp = true; // pressed before the banner's pause too: it must not stop there afterwards
        ResumeBanner();
    }

    /// <summary>Buy: the continue for the gems on the button; too few open the gem shop.</summary>
    public void BuyFailed(GameObject button)
    {
        if (!_bannerPaused) return; // a purchase must not race the automatic game over
        Sounds?.PlayOneShot(Sounds.click);
        int price = PanelKit.ParseInt(PanelKit.GetText(button, "Price"), Name + " price");
        if (InitScript.Gems >= price)
        {
            InitScript.Instance?.SpendGems(price);
            if (button.GetComponent<Button>() is { } b) b.interactable = false;
            GoOnFailed();
        }
        else Panels.Show("GemsShop");
    }

    /// <summary>Continue the failed level with more moves or seconds (bought, or the rewarded video's reward).</summary>
    public void GoOnFailed()
    {
        var lm = LM;
        LevelManager.Session.AddLimit(lm.limitType == LIMIT.MOVES ? lm.ExtraFailedMoves : lm.ExtraFailedSecs);
        ResumeBanner();
        lm.gameStatus = GameState.Playing;
    }

    void ResumeBanner()
    {
        var anim = GetComponent<Animation>();
        if (anim != null) anim.speed = 1;
        _bannerPaused = false;
    }
}

/// <summary>The continue offer's price, picture and goal marks, set each time the panel opens.</summary>
public class PreFailed : Behaviour
{
    public Sprite?[] buyButtons = new Sprite?[2];
    public UIImage? buyButton;
    public int FailedCost;

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        FailedCost = lm.FailedCost;
        bool moves = lm.limitType == LIMIT.MOVES;
        PanelKit.SetText(gameObject, "Buy/Price", PanelKit.Num(FailedCost));
        PanelKit.SetText(gameObject, "Buy/Caption", moves ? "+" + PanelKit.Num(lm.ExtraFailedMoves) + " moves" : "+" + PanelKit.Num(lm.ExtraFailedSecs) + " sec");
        if (buyButton != null) buyButton.sprite = buyButtons[moves ? 0 : 1];
        PanelKit.SetText(gameObject, "Banner/Title", moves ? "Out of moves!" : "Out of time!");
        PanelKit.SetText(gameObject, "Banner/Offer", moves
            ? $"Keep going with {PanelKit.Num(lm.ExtraFailedMoves)} more moves?"
            : $"Keep going with {PanelKit.Num(lm.ExtraFailedSecs)} more seconds?");
        if (!lm.enableInApps) transform.Find("Buy")?.gameObject.SetActive(false);
        else transform.Find("Buy")?.gameObject.SetActive(true);
        SetTargets(lm);
    }

    /// <summary>
    /// Slot 1 marks the level's goals, slot 2 the score. The goals are judged by their own counts, as the in-level
    /// display and the failure panel show them (the level text's counts are only where they started).
    /// </summary>
    public void SetTargets(LevelManager lm)
    {
        bool star = LevelManager.Score >= lm.star1;
        Mark(2, star);
        // On a score level the goal's slot names the score to reach; beside it the score alone.
        Count(2, lm.target == Target.SCORE
            ? PanelKit.Num(LevelManager.Score)
            : PanelKit.Num(LevelManager.Score) + " / " + PanelKit.Num(lm.star1));
        switch (lm.target)
        {
            case Target.SCORE:
                Mark(1, star);
                break;
            case Target.COLLECT:
            case Target.INGREDIENT:
            case Target.BLOCKS:
                Mark(1, PanelKit.AllDone(lm.targetObject));
                break;
        }
    }

    void Count(int n, string text) => PanelKit.SetText(gameObject, $"Banner/Targets/Slot{n}/Count", text);

    /// <summary>
    /// Sets both pictures together so that they never contradict each other. A missing mark is
    /// skipped silently, whereas a missing text in Count throws through SetText.
    /// </summary>
    void Mark(int n, bool done)
    {
        transform.Find("Banner/Targets/TargetCheck" + n)?.gameObject.SetActive(done);
        transform.Find("Banner/Targets/TargetUnCheck" + n)?.gameObject.SetActive(!done);
    }
}
