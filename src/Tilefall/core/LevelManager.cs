using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The one controller of the game scene: the game state and its entry actions, the game events,
/// preparing and starting a level, the per-frame input step, the countdown of timed levels and the
/// switch between map and level. Board operations other areas own live in their own partial files.
/// </summary>
public partial class LevelManager : Behaviour
{
    // What the game reaches through the static members below, one copy per world.
    sealed class Shared
    {
        public LevelManager THIS = null!;
        public readonly LevelSession Session = new();
        public readonly GameStateEvents OnMapState = new(), OnEnterGame = new(), OnLevelLoaded = new(), OnMenuPlay = new(),
            OnMenuComplete = new(), OnStartPlay = new(), OnWin = new(), OnLose = new();
        public readonly GameStateChange OnStateChange = new();
    }
    static readonly WorldLocal<Shared> Local = new();

    static Shared S => Local.Value;

    public static LevelManager THIS { get => S.THIS; set => S.THIS = value; }
    public static LevelManager Instance { get => S.THIS; set => S.THIS = value; }
    /// <summary>What changes during the level in play: moves or seconds left, score, goals, block layers, stars.</summary>
    public static LevelSession Session => S.Session;
    public static int Score => S.Session.Score;

    public static GameStateEvents OnMapState => S.OnMapState;
    public static GameStateEvents OnEnterGame => S.OnEnterGame;
    public static GameStateEvents OnLevelLoaded => S.OnLevelLoaded;
    public static GameStateEvents OnMenuPlay => S.OnMenuPlay;
    public static GameStateEvents OnMenuComplete => S.OnMenuComplete;
    public static GameStateEvents OnStartPlay => S.OnStartPlay;
    public static GameStateEvents OnWin => S.OnWin;
    public static GameStateEvents OnLose => S.OnLose;

    /// <summary>
    /// Every write of <see cref="gameStatus"/>, raised after the state is stored and before its entry actions: the
    /// advertising schedule, the panels, the music and the tutorial react to states here.
    /// </summary>
    public static GameStateChange OnStateChange => S.OnStateChange;

    // The controller's own state. The fields other areas use live in their partial files (match/, goals/,
    // the grid and the level loading in core/), the developer keys in tools/.
    public GameObject GameField = null!;
    public bool enableInApps = true;
    public bool FacebookEnable;
    public Vector2 firstSquarePosition;
    public Square?[] squaresArray = Array.Empty<Square?>();
    public int currentLevel = 1;
    public int moveID;
    public int passLevelCounter;
    public CombineManager combineManager = null!;
    GameState GameStatus = GameState.Map;
    bool dragBlocked;

    /// <summary>The level's display objects (the names below forward to it).</summary>
    public readonly LevelView view = new();

    // Scene objects: hidden (and the audio source paused) every frame; the goal displays; the two views.
    public GameObject? rohide { get => view.rohide; set => view.rohide = value; }
    public GameObject? lifeg { get => view.lifeg; set => view.lifeg = value; }
    public GameObject? geng { get => view.geng; set => view.geng = value; }
    public GameObject? preplay { get => view.preplay; set => view.preplay = value; }
    public AudioSource? dera { get => view.dera; set => view.dera = value; }
    public GameObject? ingrObject { get => view.ingrObject; set => view.ingrObject = value; }
    public GameObject? blocksObject { get => view.blocksObject; set => view.blocksObject = value; }
    public GameObject? scoreTargetObject { get => view.scoreTargetObject; set => view.scoreTargetObject = value; }
    public GameObject? Level, LevelsMap;

    /// <summary>What the continue after a lost level costs and gives (the names below forward to it).</summary>
    public readonly ContinueOffer continueOffer = new();

    // What the failure-continuation panel and the goal descriptions offer.
    public int FailedCost { get => continueOffer.FailedCost; set => continueOffer.FailedCost = value; }
    public int ExtraFailedMoves { get => continueOffer.ExtraFailedMoves; set => continueOffer.ExtraFailedMoves = value; }
    public int ExtraFailedSecs { get => continueOffer.ExtraFailedSecs; set => continueOffer.ExtraFailedSecs = value; }
    public Sprite?[] ingrediendSprites { get => view.ingrediendSprites; set => view.ingrediendSprites = value; }
    public string[] targetDiscriptions { get => view.targetDiscriptions; set => view.targetDiscriptions = value; }

    Routine? timeTickRoutine;

    public GameState gameStatus
    {
        get => GameStatus;
        set
        {
            // A press held while the game leaves play would otherwise swap once play (or a refill) is over.
            if (GameStatus == GameState.Playing && value != GameState.Playing) CancelDrags();
            GameStatus = value;
            OnStateChange.Raise(value);
            EnterState(value);
        }
    }

    public bool DragBlocked
    {
        get => dragBlocked;
        set => dragBlocked = value;
    }

    protected override void Awake()
    {
        Session.NewController(levelDefinition.Limit);
        THIS = this;
        Instance = this;
    }

    protected override void Start()
    {
        FacebookEnable = false;
        // Gem-priced buttons stay: gems are the game's own currency, not bought for money.
        enableInApps = true;
        combineManager = new CombineManager();
        THIS = this;
        Instance = this;
        gameStatus = GameState.Map;
        for (int i = 0; i < 20; i++)
        {
            var fx = GameObject.Instantiate(Templates.ItemExpl, transform.position);
            var sr = fx.GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
            itemExplPool[i] = fx;
        }
        passLevelCounter = 0;
    }

    void EnterState(GameState state)
    {
        switch (state)
        {
            case GameState.Map:
                if (OpensTestLevel)
                {
                    // Cleared before preparing, so a level that cannot be loaded (which returns here) can't loop.
                    StoredKeys.OpenLevelTest.Set(0);
                    PlayerPrefs.Save();
                    gameStatus = GameState.PrepareGame;
                }
                else
                {
                    EnableMap(true);
                    OnMapState.Fire();
                    rating.OnMap(passLevelCounter);
                }
                break;
            case GameState.PrepareGame:
                passLevelCounter++;
                rating.LevelStarted();
                PrepareGame();
                break;
            case GameState.Playing:
                Time.timeScale = 1;
                AI.THIS?.StartCheckPossibleCombines();
                break;
            case GameState.GameOver:
                OnLose.Fire();
                break;
            case GameState.Pause:
                Time.timeScale = 0;
                break;
            case GameState.PreWinAnimations:
                StartCoroutine(PreWinAnimationsCor());
                break;
            case GameState.Win:
                rating.LevelWon();
                if (InitScript.Instance is { losingLifeEveryGame: false } p) p.AddLife(1);
                OnMenuComplete.Fire();
                StoreWin();
                OnWin.Fire();
                break;
            case GameState.WaitForPopup:
                InitLevel();
                OnLevelLoaded.Fire();
                break;
        }
    }

    /// <summary>The stored test flag asks entering the map to open the stored level at once instead.</summary>
    public static bool OpensTestLevel => StoredKeys.OpenLevelTest.Get() > 0;

    protected override void Update()
    {
        dera?.Pause();
        preplay?.SetActive(false);
        rohide?.SetActive(false);
        lifeg?.SetActive(false);
        geng?.SetActive(false);

        // A player must never meet these: they act only in a developer session.
        if (TilefallGame.DeveloperKeys) DeveloperKeys();

        // The screen answers the back key (on the map it asks before leaving, in play it pauses) unless a panel took it.
        if (Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.Back)) ScreenEvents.RaiseBackKey(gameStatus);

        // A level is never played while the window is in the background: it pauses, also when the board
        // comes into play meanwhile, and waits there for the player.
        if (inBackground && gameStatus == GameState.Playing) ScreenEvents.RaisePlayingInBackground();

        if (gameStatus != GameState.Playing) return;

        // A press on a panel or button over the board is the interface's, not the board's.
        if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverUI())
        {
            pressedInPlay = true;
            OnStartPlay.Fire();
            var hit = PieceUnderPointer();
            if (hit != null && !DragBlocked && gameStatus == GameState.Playing)
            {
                if (TapWithBoost(hit)) { }
                else if (hit.square != null && hit.square.type != SquareTypes.WIREBLOCK && !TapSwap(hit))
                {
                    hit.dragThis = true;
                    hit.mousePos = hit.GetMousePosition();
                    hit.deltaPos = Vector3.Zero;
                }
            }
        }
        else if (Input.GetMouseButtonUp(0) && pressedInPlay)
        {
            pressedInPlay = false;
            TapRelease();
            var hit = PieceUnderPointer();
            if (hit != null)
            {
                hit.dragThis = false;
                hit.switchDirection = Vector3.Zero;
            }
        }
    }

    /// <summary>True from a press while playing until its release, or until the game leaves play.</summary>
    bool pressedInPlay;

    bool inBackground;

    /// <summary>When the rate prompt is asked for.</summary>
    readonly RatingSchedule rating = new();

    protected override void OnApplicationPause(bool paused) => inBackground = paused;

    void CancelDrags()
    {
        pressedInPlay = false;
        foreach (var item in GetLiveItems())
            if (item.dragThis) item.ResetDrag();
    }

    static Item? PieceUnderPointer()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        return hit?.GetComponent<Item>();
    }

    public void MenuPlayEvent() => OnMenuPlay.Fire();

    public void PrepareGame()
    {
        ActivatedBoost = null!;
        Session.Prepare();
        moveID = 0;
        blocksObject?.SetActive(false);
        ingrObject?.SetActive(false);
        scoreTargetObject?.SetActive(true);
        star1Anim?.SetActive(false);
        star2Anim?.SetActive(false);
        star3Anim?.SetActive(false);
        levelDefinition.ResetCollectSettings();
        EnableMap(false);
        GameField.transform.position = Vector3.Zero;
        firstSquarePosition = new Vector2(GameField.transform.position.X, GameField.transform.position.Y);
        squaresArray = new Square?[maxRows * maxCols];
        LoadLevel();
        if (!levelLoaded)
        {
            // A level that cannot be read goes back to the map with the problem logged and shown there.
            gameStatus = GameState.Map;
            ScreenEvents.RaiseLevelRefused();
            return;
        }
        Session.SetBlockLayers(levelDefinition.BlockLayers());
        ScreenEvents.RaiseLevelPrepared(this);
        if (InGameBoosts.Length >= 2)
        {
            InGameBoosts[0]?.gameObject.SetActive(limitType == LIMIT.MOVES);
            InGameBoosts[1]?.gameObject.SetActive(limitType != LIMIT.MOVES);
        }
        OnEnterGame.Fire();
    }

    public void InitLevel()
    {
        GenerateLevel();
        GenerateOutline();
        ReGenLevel();
        if (limitType == LIMIT.TIME)
        {
            if (timeTickRoutine != null) StopCoroutine(timeTickRoutine);
            timeTickRoutine = StartCoroutine(TimeTick());
        }
        GameField.SetActive(true);
    }

    static readonly WaitForSeconds OneSecond = new(1f);

    System.Collections.IEnumerator TimeTick()
    {
        while (true)
        {
            // A shop opened from the boost bar stops the clock as the pause panel does.
            if (gameStatus == GameState.Playing && limitType == LIMIT.TIME && !ScreenEvents.PanelOpen())
            {
                Session.TickSecond();
                if (IsAllItemsFallDown()) CheckWinLose();
            }
            if (gameStatus == GameState.Map) yield break;
            yield return OneSecond;
        }
    }

    public void LoadLevel()
    {
        currentLevel = StoredKeys.OpenLevel.Get();
        if (currentLevel == 0) currentLevel = 1;
        LoadDataFromLocal(currentLevel);
    }

    public void EnableMap(bool enable)
    {
        var cam = Camera.main;
        if (cam != null) cam.orthographicSize = 5.3f;
        float ratio = MathF.Round(Screen.height / (float)Math.Max(1, Screen.width), 2);
        TogglePointerEvents(World.Current.FindIncludingInactive("CanvasGlobal"));
        if (enable)
        {
            MapCamera.Instance?.MoveToX(0);
        }
        else
        {
            InitScript.DateOfExit = StoredDate.Now();
            latstMatchColor = -1;
            if (cam != null) cam.orthographicSize = 6.5f;
            var panel = Level?.transform.Find("Canvas/Panel")?.gameObject.GetComponent<RectTransform>();
            if (panel != null) panel.anchoredPosition = Vector2.Zero;
            if (ratio == 2.06f && cam != null) cam.orthographicSize = 7.6f;
            else if (ratio == 2.17f && cam != null)
            {
                cam.orthographicSize = 8.1f;
                if (panel != null) panel.anchoredPosition = new Vector2(0, -50);
            }
            TogglePointerEvents(Level?.transform.Find("Canvas")?.gameObject);
        }
        if (MapCamera.Instance != null) MapCamera.Instance.enabled = enable;
        if (LevelsMap != null)
        {
            LevelsMap.SetActive(!enable);
            LevelsMap.SetActive(enable);
        }
        Level?.SetActive(!enable);
        if (enable) GameField.SetActive(false);
        else if (cam != null) cam.transform.position = new Vector3(0, 0, -10);
        foreach (var child in GameField.transform.Children.ToArray()) EngineObject.Destroy(child.gameObject);
    }

    static void TogglePointerEvents(GameObject? canvasObject)
    {
        var canvas = canvasObject?.GetComponent<Canvas>();
        if (canvas == null) return;
        canvas.pointerEvents = false;
        canvas.pointerEvents = true;
    }
}
