using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>The play scene: the map, the level view, the board, the panels and the long-lived objects.</summary>
public static class GameScene
{
    public const string Name = "game";

    public static void Build(World world)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.3f;
        cam.backgroundColor = Color.FromHex(0x2A1E4A);
        camGo.transform.position = new Vector3(0, 0, -10);
        var mapCamera = camGo.AddComponent<MapCamera>();
        mapCamera.enabled = false;
        mapCamera.ArrowKeysScroll = false; // the arrows walk the keyboard's cursor from level to level
        camGo.AddComponent<CameraFitter>();

        Banks.Create();

        new GameObject("AI").AddComponent<AI>();

        var field = new GameObject("GameField");

        var level = new GameObject("Level");
        var backdrop = new GameObject("Backdrop", level.transform);
        new GameObject("Selection", level.transform).AddComponent<SelectionMarker>();
        backdrop.AddComponent<Backdrop>();
        var levelCanvas = UiKit.Canvas("Canvas", 10);
        levelCanvas.transform.SetParent(level.transform, false);
        var hud = LevelHud.Build(levelCanvas.transform);
        TutorialManager.Build(level.transform);

        var global = UiKit.Canvas("CanvasGlobal", 20);
        global.AddComponent<StatePanels>();
        global.AddComponent<ScreenListener>();
        var map = MapScene.Build(mapCamera);

        var lmGo = new GameObject("LevelManager");
        var lm = lmGo.AddComponent<LevelManager>();
        lm.GameField = field;
        lm.Level = level;
        lm.LevelsMap = map;
        // The pre-win show pauses the level music under the sting (the kept bank, after a reload too).
        lm.audioData = MusicBase.Instance?.output;
        lm.squareSprite1 = GameArt.Get("cell_1");
        lm.outline1 = GameArt.Get("outline_edge");
        lm.outline2 = GameArt.Get("outline_inner_corner");
        lm.outline3 = GameArt.Get("outline_outer_corner");
        lm.doubleBlock = GameArt.Get("block_double");
        lm.scoreTargetObject = hud.scoreTarget;
        lm.ingrObject = hud.ingredientsTarget;
        lm.blocksObject = hud.blocksTarget;
        lm.star1Anim = hud.stars[0];
        lm.star2Anim = hud.stars[1];
        lm.star3Anim = hud.stars[2];
        lm.scoresColors = PieceColours.Fill;
        lm.scoresColorsOutline = PieceColours.Outline;
        lm.gratzWords = LabelPanels.Praise(levelCanvas.transform);
        lm.InGameBoosts = BoostBar.Build(levelCanvas.transform);
        lm.emptyBoostIcon = BoostIcon.Empty;
        lm.ingrediendSprites = GoalPictures();
        lm.targetDiscriptions = new[] { "Reach %n points", "Clear every block", "Bring the ingredients down", "Collect the pieces" };

        Panels.BuildInLevel(levelCanvas.transform);
        Panels.BuildGlobal(global.transform);
        MapBar.Build();
        new GameObject("PreWinSkip").AddComponent<PreWinSkip>();
        new GameObject("Keyboard").AddComponent<KeyboardPlay>();
        if (PanelOpener.Panel != null) new GameObject("PanelOpener").AddComponent<PanelOpener>();

        level.SetActive(false);
        field.SetActive(false);
        map.SetActive(false);

        // The profile starts up last: it reads the store, sets the banks' volumes and closes every panel,
        // all before the level controller's first frame enters the map.
        new GameObject("InitScript").AddComponent<InitScript>();
    }

    /// <summary>Goal pictures: index 1 and 2 the ingredients, from 3 on the piece colours (collect goals add 2 to their kind).</summary>
    static Sprite?[] GoalPictures()
    {
        var list = new List<Sprite?> { null, GameArt.Get("ingredient_0"), GameArt.Get("ingredient_1") };
        for (int c = 0; c < 6; c++) list.Add(GameArt.Get("piece_" + c.ToString(CultureInfo.InvariantCulture)));
        return list.ToArray();
    }
}

/// <summary>Colours of floating scores, by piece colour.</summary>
public static class PieceColours
{
    public static readonly Color[] Fill =
    {
        Color.FromHex(0xFF5A6E), Color.FromHex(0xFFD23F), Color.FromHex(0x6BD968),
        Color.FromHex(0x4DA6FF), Color.FromHex(0xB57BFF), Color.FromHex(0x3FD9C8),
    };

    public static readonly Color[] Outline =
    {
        Color.FromHex(0x7A1020), Color.FromHex(0x7A5200), Color.FromHex(0x1E5E1C),
        Color.FromHex(0x0E3F7A), Color.FromHex(0x4A1E80), Color.FromHex(0x0E5E55),
    };
}

/// <summary>Creates the sound and music banks (they survive reloads; a duplicate removes itself).</summary>
public static partial class Banks
{
    public static Func<SoundBank>? Sounds { get => Installed.Current.Sounds; set => Installed.Current.Sounds = value; }

    public static void Create()
    {
        var soundGo = new GameObject("Sound");
        soundGo.AddComponent<AudioSource>();
        var sound = soundGo.AddComponent<SoundBase>();
        var musicGo = new GameObject("Music");
        musicGo.AddComponent<AudioSource>();
        var music = musicGo.AddComponent<MusicBase>();
        var bank = Sounds?.Invoke();
        if (bank != null)
        {
            bank.Fill(sound);
            music.music = bank.Music;
        }
    }
}

/// <summary>The clips the banks play, supplied by the sound library.</summary>
public sealed class SoundBank
{
    public required Action<SoundBase> Fill { get; init; }
    public required AudioClip?[] Music { get; init; }
}

/// <summary>Keeps the level backdrop covering the camera view; the picture changes every few levels.</summary>
public class Backdrop : Behaviour
{
    SpriteRenderer _sr = null!;
    int _shownFor = -1;

    protected override void Awake()
    {
        _sr = gameObject.AddComponent<SpriteRenderer>();
        _sr.sortingLayerName = SortingLayerNames.Background;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var lm = LevelManager.THIS;
        if (cam == null || lm == null) return;
        int look = (lm.currentLevel - 1) / 3;
        if (look != _shownFor)
        {
            _shownFor = look;
            _sr.sprite = GameArt.Get("backdrop_" + look.ToString(CultureInfo.InvariantCulture));
        }
        float h = cam.orthographicSize * 2;
        float w = h * cam.aspect;
        var s = _sr.sprite;
        if (s == null) return;
        float k = Math.Max(w / s.Size.X, h / s.Size.Y);
        _sr.size = s.Size * k;
        var p = cam.transform.position;
        transform.position = new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>Fits the camera to the board when a level is entered, leaving room for the bars above and below.</summary>
public class CameraFitter : Behaviour
{
    /// <summary>Parts of the screen height the top and bottom bars take.</summary>
    public float topBar = 0.2f, bottomBar = 0.11f;

    // The screen size the board was last fitted to; null while no level is shown.
    (int W, int H)? _fittedTo;

    protected override void Awake()
    {
        LevelManager.OnEnterGame.Subscribe(Fit);
        LevelManager.OnMapState.Subscribe(ToMap);
    }

    protected override void OnDestroy()
    {
        LevelManager.OnEnterGame.Unsubscribe(Fit);
        LevelManager.OnMapState.Unsubscribe(ToMap);
    }

    /// <summary>A window resized during a level gets the board fitted again, as when the level started.</summary>
    protected override void LateUpdate()
    {
        if (_fittedTo is { } size && size != (World.ScreenWidth, World.ScreenHeight)) Fit();
    }

    void ToMap()
    {
        _fittedTo = null;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.orthographicSize = 5.3f;
    }

    public void Fit()
    {
        var lm = LevelManager.THIS;
        var cam = GetComponent<Camera>();
        if (lm == null || cam == null) return;
        _fittedTo = (World.ScreenWidth, World.ScreenHeight);
        float x0 = -lm.maxCols / 2.75f, y0 = lm.maxRows / 2.75f + (lm.target == Target.INGREDIENT ? 0.3f : 0);
        float half = lm.squareWidth / 2;
        float left = x0 - half, right = x0 + (lm.maxCols - 1) * lm.squareWidth + half;
        float top = y0 + half, bottom = y0 - (lm.maxRows - 1) * lm.squareHeight - half - (lm.target == Target.INGREDIENT ? 0.8f : 0);
        float margin = 0.45f; // the frame runs outside the rim cells
        float width = right - left + 2 * margin, height = top - bottom + 2 * margin;
        float usable = 1 - topBar - bottomBar;
        float sizeForWidth = width / cam.aspect / 2;
        float sizeForHeight = height / usable / 2;
        float size = Math.Max(sizeForWidth, sizeForHeight);
        cam.orthographicSize = size;
        // Centre the board in the part of the screen between the bars.
        float viewH = size * 2;
        float centreY = (top + bottom) / 2 + (topBar - bottomBar) / 2 * viewH;
        cam.transform.position = new Vector3((left + right) / 2, centreY, -10);
    }
}
