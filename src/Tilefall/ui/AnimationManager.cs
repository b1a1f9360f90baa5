using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The controller every panel carries: it opens the panel (the swish, the show clip, the rewarded offer), closes it
/// and answers the back key. What a panel does beyond that is up to its own controller in ui/panels/, named after
/// the panel, overriding <see cref="Opening"/>, <see cref="Shown"/>, <see cref="Closing"/> and <see cref="OnBack"/>.
/// </summary>
public class AnimationManager : Behaviour
{
    /// <summary>Play the opening swish whenever the panel becomes visible.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Name of the clip played when the panel opens.</summary>
    public string showClip = "show";
    /// <summary>The back key closes the panel when it is the topmost one open.</summary>
    public bool closesOnBack;
    /// <summary>Drawn over every other panel (the rate prompt), so it keeps the back key while it shows.</summary>
    public bool staysOnTop;
    /// <summary>The button the keyboard starts on when the panel opens (a path under the panel); empty for its first button.</summary>
    public string defaultFocus = "";
    /// <summary>What the panel's "Video" button, if it has one, pays.</summary>
    public RewardedAdsType offer = RewardedAdsType.GetGoOn;

    sealed class Shared
    {
        public readonly List<AnimationManager> Open = new();
        public long BackKeyUsedFrame = -1;
    }
    static readonly WorldLocal<Shared> Local = new();

    /// <summary>Open panels in the order they opened; the back key goes to the last.</summary>
    static List<AnimationManager> Open => Local.Value.Open;

    /// <summary>
    /// Frame in which a panel used the back key, so the level controller does not use it again. While an
    /// advertisement covers the screen the key is its own, every frame.
    /// </summary>
    public static long BackKeyUsedFrame
    {
        get => AdOverlay.IsUp ? Time.frameCount : Local.Value.BackKeyUsedFrame;
        private set => Local.Value.BackKeyUsedFrame = value;
    }

    /// <summary>
    /// The level controller used this frame's back key to open a panel. A panel that was open before is
    /// updated in the very frame it is shown again and would otherwise close itself on the same key.
    /// </summary>
    public static void TakeBackKey() => BackKeyUsedFrame = Time.frameCount;

    protected static LevelManager LM => LevelManager.THIS;
    protected static SoundBase? Sounds => SoundBase.Instance;
    protected string Name => gameObject.name;

    public static void ResetStatics()
    {
        Open.Clear();
        BackKeyUsedFrame = -1; // frame numbers start again in a new world
    }

    public static bool AnyOpen(string canvas = "CanvasGlobal")
    {
        foreach (var m in Open)
            if (m.transform.parent?.gameObject.name == canvas && m.gameObject.activeInHierarchy && !m.IsLabel) return true;
        return false;
    }

    /// <summary>The topmost open panel (labels over the board aside), on any canvas; null when none shows.</summary>
    public static AnimationManager? TopPanel()
    {
        for (int i = Open.Count - 1; i >= 0; i--)
            if (Open[i].gameObject.activeInHierarchy && !Open[i].IsLabel) return Open[i];
        return null;
    }

    /// <summary>The button the keyboard starts on: <see cref="defaultFocus"/>, or else the panel's first button that can be pressed.</summary>
    public Button? DefaultFocus()
    {
        var ui = World.Ui;
        if (defaultFocus.Length > 0 && transform.Find(defaultFocus)?.gameObject.GetComponent<Button>() is { } named && ui.IsFocusable(named))
            return named;
        foreach (var b in gameObject.GetComponentsInChildren<Button>())
            if (ui.IsFocusable(b)) return b;
        return null;
    }

    /// <summary>A label shown over the board (no panel): it takes neither the back key nor the place of an open panel.</summary>
    protected virtual bool IsLabel => false;

    protected override void OnEnable()
    {
        Open.Remove(this);
        int at = Open.Count;
        while (!staysOnTop && at > 0 && Open[at - 1].staysOnTop) at--;
        Open.Insert(at, this);
        if (PlayOnEnable) Sounds?.PlayOneShot(Sounds.swish, 0);
        Opening();
        if (Element("Image/Video") is { } video) RewardedOffer.Prepare(video, offer);
        else if (Element("Video") is { } v) RewardedOffer.Prepare(v, offer);
        var anim = GetComponent<Animation>();
        if (anim != null && anim.GetClip(showClip) != null)
        {
            anim.speed = 1;
            anim.Play(showClip);
        }
    }

    /// <summary>The panel is opening: after the swish, before its offer is readied and its show clip plays.</summary>
    protected virtual void Opening() { }

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        if (!(Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.Back))) return;
        if (BackKeyUsedFrame == Time.frameCount || Open.Count == 0 || Open[^1] != this) return;
        if (IsLabel) return;
        BackKeyUsedFrame = Time.frameCount;
        OnBack();
    }

    /// <summary>The back key, on top: it closes a panel that allows it; any other keeps the key and decides by its buttons.</summary>
    protected virtual void OnBack()
    {
        if (closesOnBack) CloseMenu();
    }

    protected GameObject? Element(string path) => transform.Find(path)?.gameObject;

    // ---- the end of the show animation and closing ----

    /// <summary>Animation event at the end of the panel's show animation.</summary>
    public void OnFinished() => Shown();

    /// <summary>The show animation has ended.</summary>
    protected virtual void Shown() { }

    public void CloseMenu()
    {
        var lm = LM;
        Sounds?.PlayOneShot(Sounds.click);
        Closing();
        if (Scenes.ActiveScene == GameScene.Name && lm.gameStatus == GameState.Pause) lm.gameStatus = GameState.WaitAfterClose;
        Sounds?.PlayOneShot(Sounds.swish, 1);
        gameObject.SetActive(false);
    }

    /// <summary>The panel is closing: after the click, before a paused game waits to resume and the panel hides.</summary>
    protected virtual void Closing() { }

    // ---- what several panels share ----

    /// <summary>Leaves the level for the map, as lost.</summary>
    public void BackToMap()
    {
        Time.timeScale = 1;
        LM.gameStatus = GameState.GameOver;
        CloseMenu();
    }

    /// <summary>The panel's rewarded offer: the video plays for the panel's reward, and the panel closes at once.</summary>
    public void ShowAds()
    {
        RewardedOffer.Show(offer);
        CloseMenu();
    }

    public void PlaySoundButton() => Sounds?.PlayOneShot(Sounds.click);
}

/// <summary>A label over the board shown with a panel's pop ("NoMoreMatches"): it hides itself when its animation ends.</summary>
public class LabelPanel : AnimationManager
{
    protected override bool IsLabel => true;

    protected override void Shown() => gameObject.SetActive(false);
}
