using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Developer runs (--dev --panel NAME): opens one panel once the map, or the level given with --level, is up, in the
/// state that panel is normally met in, so each panel can be looked at in the real window.
/// </summary>
public class PanelOpener : Behaviour
{
    public static string? Panel { get => Installed.Current.Panel; set => Installed.Current.Panel = value; }

    bool _done;
    float _since = -1;

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (_done || Panel == null || lm == null) return;
        bool ready = lm.gameStatus == GameState.Playing && Bot.BoardIsStill(lm) ||
                     lm.gameStatus == GameState.Map && !LevelManager.OpensTestLevel && StoredKeys.OpenLevelTest.Get() == 0 && Time.frameCount > 5;
        if (!ready) return;
        if (_since < 0) _since = Time.time;
        if (Time.time - _since < 0.3f) return;
        // Advertisements load for a few seconds after the program starts; the shops offer a video too.
        if ((Panel.StartsWith("Ad", StringComparison.Ordinal) || Panel is "GemsShop" or "LiveShop") && Time.realtimeSinceStartup < 4) return;
        _done = true;
        Open(lm, Panel);
    }

    /// <summary>Two plain pieces in the board's middle row turn striped and are swapped together, as a drag would.</summary>
    static void SetOffStripedPair(LevelManager lm)
    {
        int row = lm.maxRows / 2;
        for (int col = lm.maxCols / 2 - 1; col + 1 < lm.maxCols; col++)
        {
            if (lm.GetSquare(col, row) is not { type: SquareTypes.EMPTY, item: { currentType: ItemsTypes.NONE } a } ||
                lm.GetSquare(col + 1, row) is not { type: SquareTypes.EMPTY, item: { currentType: ItemsTypes.NONE } b }) continue;
            a.SetKindImmediately(ItemsTypes.HORIZONTAL_STRIPPED);
            b.SetKindImmediately(ItemsTypes.VERTICAL_STRIPPED);
            a.switchDirection = Vector3.Zero;
            a.SwitchDirection(a.transform.position - b.transform.position);
            return;
        }
        Debug.LogWarning("--panel PairScore: no two plain pieces side by side in the middle row");
    }

    static void Open(LevelManager lm, string name)
    {
        switch (name)
        {
            case "MenuPlay":
                InitScript.Instance?.OpenLevelPanel(Math.Max(1, lm.currentLevel));
                break;
            case "Introduction":
                // Play pressed on the stored level's play panel: what the level brings new comes first.
                InitScript.Instance?.OpenLevelPanel(Math.Max(1, StoredKeys.OpenLevel.Get()));
                Panels.Hide("MenuPlay");
                InitScript.Instance?.PlayOpenedLevel();
                break;
            case "PreFailed":
                LevelManager.Session.EndLimit();
                lm.gameStatus = GameState.PreFailed;
                break;
            case "MenuFailed":
                LevelManager.Session.EndLimit();
                lm.gameStatus = GameState.GameOver;
                break;
            case "MenuComplete":
                LevelManager.Session.SetScore(7350);
                LevelManager.Session.SetStars(2);
                lm.gameStatus = GameState.Win;
                break;
            case "BoostShop":
                Panels.Find("BoostShop")?.GetComponent<BoostShop>()?.SetBoost(BoostType.Bomb);
                break;
            case "AdInterstitial":
                InitScript.Instance?.ShowAds(true);
                break;
            case "AdRewarded":
                // The life shop's offer, pressed as a player with a life to win back would.
                InitScript.Instance?.SpendLife(1);
                Panels.Show("LiveShop");
                Panels.Find("LiveShop")?.GetComponent<AnimationManager>()?.ShowAds();
                break;
            case "BoostArmed":
                InitScript.Instance?.BuyBoost(BoostType.Bomb, 0, 3);
                lm.ActivatedBoost = lm.InGameBoosts[2]!;
                break;
            case "PairScore":
                SetOffStripedPair(lm);
                break;
            default:
                var panel = Panels.Find(name) ?? lm.Level?.transform.Find("Canvas/" + name)?.gameObject;
                if (panel == null) Debug.LogWarning($"--panel: no panel named \"{name}\"");
                else panel.SetActive(true);
                break;
        }
    }
}
