using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// What the rules tell the screen, one copy per world. A rule raises one of these where the player is to see
/// something and carries on; ui/ (its listener on the global canvas, the score bar) decides what that looks like. With no
/// listener (a board without its interface, in a test) nothing is shown. Listeners are called at once, in the
/// order they subscribed, so what they show is up before the rule's next line runs.
/// </summary>
public static class ScreenEvents
{
    sealed class Shared
    {
        public Action? StarThresholdsRead, ScoreChanged, LevelRefused, PlayingInBackground, ProfileLoaded, LevelChosen, LifeShopAsked;
        public Action<GameState>? BackKey;
        public Action<LevelManager>? LevelPrepared;
        public Action<BoostType, BoostIcon?>? BoostShopAsked;
        public Action<RewardedAdsType, int>? RewardPaying;
        public Action<RewardedAdsType>? RewardPaid;
        public Action<int, Cell, Cell>? PairScored;
        public Func<bool> PanelOpen = NoPanel, LevelChoiceBlocked = NoPanel;
    }
    static readonly WorldLocal<Shared> Local = new();
    static Shared S => Local.Value;

    static bool NoPanel() => false;

    /// <summary>The loader read the level's star thresholds: the score bar starts empty with its markers placed.</summary>
    public static event Action? StarThresholdsRead { add => S.StarThresholdsRead += value; remove => S.StarThresholdsRead -= value; }

    /// <summary>The score changed: the score bar shows its share of the third star's threshold.</summary>
    public static event Action? ScoreChanged { add => S.ScoreChanged += value; remove => S.ScoreChanged -= value; }

    /// <summary>A level could not be loaded or played; the game is on the map, where its problem is shown.</summary>
    public static event Action? LevelRefused { add => S.LevelRefused += value; remove => S.LevelRefused -= value; }

    /// <summary>Every frame a level is in play while the window is in the background: the level pauses.</summary>
    public static event Action? PlayingInBackground { add => S.PlayingInBackground += value; remove => S.PlayingInBackground -= value; }

    /// <summary>The profile has loaded at the start of the play scene: the interface starts with no panel up.</summary>
    public static event Action? ProfileLoaded { add => S.ProfileLoaded += value; remove => S.ProfileLoaded -= value; }

    /// <summary>A level was chosen on the map and loaded: its play panel is shown.</summary>
    public static event Action? LevelChosen { add => S.LevelChosen += value; remove => S.LevelChosen -= value; }

    /// <summary>The player asked to play without a life while one is missing: the life shop is shown.</summary>
    public static event Action? LifeShopAsked { add => S.LifeShopAsked += value; remove => S.LifeShopAsked -= value; }

    /// <summary>The back key was released this frame, in this game state.</summary>
    public static event Action<GameState>? BackKey { add => S.BackKey += value; remove => S.BackKey -= value; }

    /// <summary>A level was prepared and waits for the player to start it.</summary>
    public static event Action<LevelManager>? LevelPrepared { add => S.LevelPrepared += value; remove => S.LevelPrepared -= value; }

    /// <summary>A boost icon with no stock was tapped: the shop offers that boost, and a pack bought there goes to that icon.</summary>
    public static event Action<BoostType, BoostIcon?>? BoostShopAsked { add => S.BoostShopAsked += value; remove => S.BoostShopAsked -= value; }

    /// <summary>A rewarded video was watched and its reward (of this amount, where it has one) is about to be paid.</summary>
    public static event Action<RewardedAdsType, int>? RewardPaying { add => S.RewardPaying += value; remove => S.RewardPaying -= value; }

    /// <summary>A rewarded video's reward was paid.</summary>
    public static event Action<RewardedAdsType>? RewardPaid { add => S.RewardPaid += value; remove => S.RewardPaid -= value; }

    /// <summary>
    /// A special pair's cascade ended: the points the pair and its cascade added (0 when it took nothing, as a colour
    /// bomb that only turns pieces striped) and the two swapped cells, the dragged piece's first, for one pop-up of
    /// the whole gain.
    /// </summary>
    public static event Action<int, Cell, Cell>? PairScored { add => S.PairScored += value; remove => S.PairScored -= value; }

    /// <summary>
    /// Whether a panel stands over the game (the level's clock holds while one does). The interface answers it;
    /// without one, none does.
    /// </summary>
    public static Func<bool> PanelOpen { get => S.PanelOpen; set => S.PanelOpen = value ?? NoPanel; }

    /// <summary>Whether what the screen shows keeps a level on the map from being chosen (a shop, say).</summary>
    public static Func<bool> LevelChoiceBlocked { get => S.LevelChoiceBlocked; set => S.LevelChoiceBlocked = value ?? NoPanel; }

    public static void RaiseStarThresholdsRead() => S.StarThresholdsRead?.Invoke();
    public static void RaiseScoreChanged() => S.ScoreChanged?.Invoke();
    public static void RaiseLevelRefused() => S.LevelRefused?.Invoke();
    public static void RaisePlayingInBackground() => S.PlayingInBackground?.Invoke();
    public static void RaiseProfileLoaded() => S.ProfileLoaded?.Invoke();
    public static void RaiseLevelChosen() => S.LevelChosen?.Invoke();
    public static void RaiseLifeShopAsked() => S.LifeShopAsked?.Invoke();
    public static void RaiseBackKey(GameState state) => S.BackKey?.Invoke(state);
    public static void RaiseLevelPrepared(LevelManager level) => S.LevelPrepared?.Invoke(level);
    public static void RaiseBoostShopAsked(BoostType boost, BoostIcon? icon = null) => S.BoostShopAsked?.Invoke(boost, icon);
    public static void RaiseRewardPaying(RewardedAdsType reward, int amount) => S.RewardPaying?.Invoke(reward, amount);
    public static void RaiseRewardPaid(RewardedAdsType reward) => S.RewardPaid?.Invoke(reward);
    public static void RaisePairScored(int points, Cell dragged, Cell other) => S.PairScored?.Invoke(points, dragged, other);

    /// <summary>Installing again starts the listeners afresh, as it does the game events.</summary>
    public static void Clear()
    {
        var s = S;
        s.StarThresholdsRead = null;
        s.ScoreChanged = null;
        s.LevelRefused = null;
        s.PlayingInBackground = null;
        s.ProfileLoaded = null;
        s.LevelChosen = null;
        s.LifeShopAsked = null;
        s.LevelChoiceBlocked = NoPanel;
        s.BackKey = null;
        s.LevelPrepared = null;
        s.BoostShopAsked = null;
        s.RewardPaying = null;
        s.RewardPaid = null;
        s.PairScored = null;
        s.PanelOpen = NoPanel;
    }
}
