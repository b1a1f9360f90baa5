using Tilefall.Engine;
using Tilefall.Navigation;

namespace Tilefall;

/// <summary>
/// The level map's controller: every level is a node on the path; a level is locked until the one before it has a
/// star. Refreshed each time the map is shown; reports clicks on unlocked nodes through <see cref="LevelSelected"/>
/// and moves the player's marker to the chosen level.
/// </summary>
public class LevelsMap : Behaviour
{
    // What the game reaches through the static members below, one copy per world.
    sealed class Shared
    {
        public LevelsMap? Instance;
        public IMapProgressManager Progress = new PreferencesMapProgressManager();
        public EventHandler<LevelReachedEventArgs>? LevelSelected, LevelReached, LockedLevelChosen;
    }
    static readonly WorldLocal<Shared> Local = new();

    static Shared S => Local.Value;

    public static LevelsMap? _instance { get => S.Instance; set => S.Instance = value; }
    public static IMapProgressManager _mapProgressManager { get => S.Progress; set => S.Progress = value; }
    /// <summary>An unlocked node was clicked.</summary>
    public static event EventHandler<LevelReachedEventArgs>? LevelSelected { add => S.LevelSelected += value; remove => S.LevelSelected -= value; }
    /// <summary>A locked node was clicked: the screen says which level opens it (<see cref="OpenedBy"/>).</summary>
    public static event EventHandler<LevelReachedEventArgs>? LockedLevelChosen { add => S.LockedLevelChosen += value; remove => S.LockedLevelChosen -= value; }
    /// <summary>The marker has arrived at a level.</summary>
    public static event EventHandler<LevelReachedEventArgs>? LevelReached { add => S.LevelReached += value; remove => S.LevelReached -= value; }

    /// <summary>The map's nodes exist; the refresh runs only when set.</summary>
    public bool IsGenerated;
    public WaypointsMover? WaypointsMover;
    public MapLevel? CharacterLevel;
    public TranslationType TranslationType = TranslationType.Walk;
    public bool StarsEnabled = true;
    public StarsType StarsType = StarsType.Separated;
    public bool IsClickEnabled = true;
    public bool IsConfirmationEnabled;

    readonly List<MapLevel> _levels = [];
    bool _levelsSorted;

    /// <summary>Makes the pictures of a node that has none yet (set by the map builder); done when it first comes into view.</summary>
    public Action<MapLevel>? NodeParts;

    /// <summary>Static state belongs to one world.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _mapProgressManager = new PreferencesMapProgressManager();
        S.LevelSelected = null;
        S.LevelReached = null;
        S.LockedLevelChosen = null;
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        if (IsGenerated) Reset();
    }

    /// <summary>Nodes out of the camera's view are not drawn: a long map costs no more to draw than a screenful.</summary>
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        float y = cam.transform.position.Y, reach = cam.orthographicSize + 1.2f;
        var levels = GetMapLevels();
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            bool inView = MathF.Abs(level.transform.position.Y - y) < reach;
            if (level.Button == null)
            {
                // Nothing to draw yet: its pictures are made once it is near enough to be seen.
                if (!inView || NodeParts == null) continue;
                MakeParts(level);
            }
            level.SetDrawn(inView);
        }
    }

    /// <summary>A node's pictures, made late, showing what the nodes made with the map show.</summary>
    void MakeParts(MapLevel level)
    {
        NodeParts!(level);
        level.UpdateState(level.StarsCount, level.IsLocked);
        level.UpdateStarsType(StarsType);
        if (!StarsEnabled)
        {
            level.StarsHoster?.SetActive(false);
            level.SolidStarsHoster?.SetActive(false);
        }
    }

    /// <summary>Adds a node the map builder made.</summary>
    public void AddLevel(MapLevel level)
    {
        _levels.Add(level);
        _levelsSorted = false;
    }

    // ---- static operations ----

    public static void CompleteLevel(int number) => CompleteLevel(number, 1);

    public static void CompleteLevel(int number, int starsCount)
    {
        if (IsLevelLocked(number))
        {
            Debug.Log($"Can't complete locked level {number}.");
            return;
        }
        if (starsCount < 1 || starsCount > 3)
        {
            Debug.Log($"Can't complete level {number}. Invalid stars count {starsCount}.");
            return;
        }
        _mapProgressManager.SaveLevelStarsCount(number, Math.Max(_mapProgressManager.LoadLevelStarsCount(number), starsCount));
        // Stored at once like every other profile change, so a developer's shortcut survives a crash.
        PlayerPrefs.Save();
        _instance?.UpdateMapLevels();
    }

    public static void OnLevelSelected(int number, bool byKey = false)
    {
        bool locked = IsLevelLocked(number);
        if (S.LevelSelected is { } selected && !locked)
            selected(_instance, new LevelReachedEventArgs(number, byKey));
        if (locked) S.LockedLevelChosen?.Invoke(_instance, new LevelReachedEventArgs(number, byKey));
        if (!GetIsConfirmationEnabled()) GoToLevel(number);
    }

    public static void GoToLevel(int number)
    {
        var map = _instance;
        if (map == null) return;
        switch (map.TranslationType)
        {
            case TranslationType.Teleportation: map.Teleport(number, quiet: false); break;
            case TranslationType.Walk: map.WalkTo(number); break;
        }
    }

    public static bool IsLevelLocked(int number) => number >= 2 && _mapProgressManager.LoadLevelStarsCount(OpenedBy(number)) == 0;

    /// <summary>The level whose first star opens this one.</summary>
    public static int OpenedBy(int number) => number - 1;

    public static void OverrideMapProgressManager(IMapProgressManager mapProgressManager) => _mapProgressManager = mapProgressManager;

    public static void ClearAllProgress()
    {
        var map = _instance;
        if (map == null) return;
        foreach (var level in map.GetMapLevels()) _mapProgressManager.ClearLevelProgress(level.Number);
        PlayerPrefs.Save();
        map.Reset();
    }

    public static bool IsStarsEnabled() => _instance?.StarsEnabled ?? false;
    public static bool GetIsClickEnabled() => _instance?.IsClickEnabled ?? false;
    public static bool GetIsConfirmationEnabled() => _instance?.IsConfirmationEnabled ?? false;

    // ---- instance operations ----

    /// <summary>Every node, by number.</summary>
    public List<MapLevel> GetMapLevels()
    {
        if (!_levelsSorted)
        {
            _levels.RemoveAll(l => l.IsDestroyed);
            _levels.Sort(static (a, b) => a.Number.CompareTo(b.Number));
            _levelsSorted = true;
        }
        return _levels;
    }

    /// <summary>The refresh: node states from the stored stars, the marker on the last unlocked level, the camera on it.</summary>
    public void Reset()
    {
        int before = CharacterLevel?.Number ?? 0;
        UpdateMapLevels();
        int target = GetLastestReachedLevel();
        // Coming back with a new level open, the marker walks there from where it stood, so the player sees it move on.
        _walkOnShow = null;
        if (TranslationType == TranslationType.Walk && CharacterLevel != null && WaypointsMover != null && !WaypointsMover.IsRunning
            && target > before && GetLevel(target) is { } next && !CharacterLevel.IsLocked)
        {
            Teleport(before, quiet: true);
            _walkOnShow = next;
        }
        else
        {
            WaypointsMover?.Stop();
            if (target > 0) PlaceCharacterToLastUnlockedLevel();
        }
        // A map laid out afresh ends any wait for the marker; it stands where it stands.
        if (_onArrival != null && _walkOnShow?.Number != _arrivalLevel) Arrived(_arrivalLevel);
        if (target > 0) SetCameraToLevel(target);
    }

    /// <summary>The level the marker is to walk to once nothing covers the map (a panel shown on return waits its turn).</summary>
    MapLevel? _walkOnShow;

    // What waits for the marker to reach a level, and which.
    Action? _onArrival;
    int _arrivalLevel;

    /// <summary>
    /// When the marker is on its way to level <paramref name="number"/> (or is to set off once nothing covers the map),
    /// runs <paramref name="arrived"/> once it stands there, so the player sees it move on before the level's panel
    /// opens, and returns true. False, with nothing kept, when no walk there is due.
    /// </summary>
    public bool WhenMarkerReaches(int number, Action arrived)
    {
        bool walking = WaypointsMover != null && WaypointsMover.IsRunning;
        if (_walkOnShow?.Number != number && !(walking && _walkingTo == number)) return false;
        _arrivalLevel = number;
        _onArrival = arrived;
        return true;
    }

    int _walkingTo;

    void Arrived(int number)
    {
        if (_onArrival == null || _arrivalLevel != number) return;
        var action = _onArrival;
        _onArrival = null;
        action();
    }

    protected override void Update()
    {
        if (_walkOnShow == null || MapCamera.ModalShowing()) return;
        var next = _walkOnShow;
        _walkOnShow = null;
        if (CharacterLevel != null && !next.IsLocked) Walk(next, announce: false);
        else Arrived(next.Number);
    }

    public void UpdateMapLevels()
    {
        foreach (var level in GetMapLevels())
            level.UpdateState(_mapProgressManager.LoadLevelStarsCount(level.Number), IsLevelLocked(level.Number));
    }

    public void PlaceCharacterToLastUnlockedLevel() => Teleport(GetLastestReachedLevel(), quiet: true);

    /// <summary>The highest unlocked level number (0 without nodes).</summary>
    public int GetLastestReachedLevel()
    {
        int best = 0;
        foreach (var level in GetMapLevels())
            if (!level.IsLocked && level.Number > best) best = level.Number;
        return best;
    }

    public void SetCameraToCharacter()
    {
        var cam = MapCamera.Instance;
        if (cam == null || WaypointsMover == null) return;
        var p = WaypointsMover.transform.position;
        cam.SetPosition(new Vector2(p.X, p.Y));
    }

    void SetCameraToLevel(int number)
    {
        var cam = MapCamera.Instance;
        var pivot = GetLevel(number)?.PathPivot;
        if (cam == null || pivot == null) { SetCameraToCharacter(); return; }
        cam.SetPosition(new Vector2(pivot.position.X, pivot.position.Y));
    }

    /// <summary>The node of a level, or null (logged) when the map has none.</summary>
    public MapLevel? GetLevel(int number)
    {
        foreach (var level in GetMapLevels())
            if (level.Number == number) return level;
        Debug.LogWarning($"The map has no node for level {number}.");
        return null;
    }

    public void SetStarsEnabled(bool bEnabled)
    {
        StarsEnabled = bEnabled;
        int i = 0;
        foreach (var level in GetMapLevels())
        {
            level.UpdateStars(i);
            i = (i + 1) % 4;
            level.StarsHoster?.SetActive(bEnabled && StarsType == StarsType.Separated);
            level.SolidStarsHoster?.SetActive(bEnabled && StarsType == StarsType.Solid);
        }
    }

    public void SetStarsType(StarsType starsType)
    {
        StarsType = starsType;
        foreach (var level in GetMapLevels()) level.UpdateStarsType(starsType);
    }

    // ---- moving the marker ----

    void Teleport(int number, bool quiet)
    {
        var level = GetLevel(number);
        if (level == null) return;
        if (level.IsLocked)
        {
            Debug.Log($"Can't jump to locked level number {number}.");
            return;
        }
        if (WaypointsMover != null && level.PathPivot != null)
        {
            var p = level.PathPivot.position;
            WaypointsMover.transform.position = new Vector3(p.X, p.Y, WaypointsMover.transform.position.Z);
        }
        CharacterLevel = level;
        if (!quiet) Announce(level);
    }

    void WalkTo(int number)
    {
        var level = GetLevel(number);
        if (level == null) return;
        if (level.IsLocked)
        {
            Debug.Log($"Can't go to locked level number {number}.");
            return;
        }
        Walk(level, announce: true);
    }

    void Walk(MapLevel level, bool announce)
    {
        if (WaypointsMover == null || CharacterLevel?.PathPivot == null || level.PathPivot == null) return;
        _walkingTo = level.Number;
        WaypointsMover.Move(CharacterLevel.PathPivot, level.PathPivot, () =>
        {
            if (announce) Announce(level);
            CharacterLevel = level;
            Arrived(level.Number);
        });
        // A walk that could not start (an end off the path) has nothing to wait for.
        if (!WaypointsMover.IsRunning) Arrived(level.Number);
    }

    void Announce(MapLevel level)
    {
        if (!string.IsNullOrEmpty(level.SceneName)) Scenes.LoadScene(level.SceneName);
        S.LevelReached?.Invoke(this, new LevelReachedEventArgs(level.Number));
    }
}
