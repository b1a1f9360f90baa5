using Tilefall.Engine;

namespace Tilefall;

/// <summary>The player profile: lives, gems, boosts and the settings the level controller reads.</summary>
public partial class InitScript : Behaviour
{
    public static InitScript? Instance;
    /// <summary>Local date and time of the moment a level was shown, as text.</summary>
    public static string DateOfExit = "";
    /// <summary>Short date and long time, to the second.</summary>
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    public bool losingLifeEveryGame;
    public int ShowRateEvery = 3;
    public int CapOfLife = 5;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => LevelsMap.LevelSelected += OnLevelClicked;

    protected override void OnDisable() => LevelsMap.LevelSelected -= OnLevelClicked;

    static readonly string[] BlockingPanels = { "MenuPlay", "GemsShop", "LiveShop", "Settings" };

    /// <summary>A level chosen on the map: opens its play panel unless something is in the way.</summary>
    public void OnLevelClicked(object? sender, LevelReachedEventArgs args)
    {
        if (EventSystem.IsPointerOverUI()) return;
        foreach (var name in BlockingPanels)
            if (Panels.Find(name) is { activeSelf: true }) return;
        PlayerPrefs.SetInt("OpenLevel", args.Number);
        PlayerPrefs.Save();
        var lm = LevelManager.THIS;
        lm.MenuPlayEvent();
        lm.LoadLevel();
        Panels.Show(lm.levelLoaded ? "MenuPlay" : "LevelError");
    }

    public int Lifes
    {
        get => PlayerPrefs.GetInt("Lifes", CapOfLife);
        set
        {
            PlayerPrefs.SetInt("Lifes", Math.Clamp(value, 0, CapOfLife));
            PlayerPrefs.Save();
        }
    }

    public void AddLife(int count) => Lifes = Lifes + count;

    /// <summary>Uses one of a boost's stock (stored under the boost's name).</summary>
    public void SpendBoost(BoostType boost)
    {
        var key = boost.ToString();
        PlayerPrefs.SetInt(key, Math.Max(0, PlayerPrefs.GetInt(key) - 1));
        PlayerPrefs.Save();
    }

    public void ShowRate() => Debug.Log("Rate prompt due (the store rating prompt is not built yet).");

    static bool _adsNoted;

    /// <summary>Hands each state change to the advertising schedule, which is not built yet.</summary>
    public void CheckAdsEvents(GameState state)
    {
        if (_adsNoted) return;
        _adsNoted = true;
        Debug.Log("Advertising schedule is not built: game state changes are not counted for advertisements.");
    }
}
