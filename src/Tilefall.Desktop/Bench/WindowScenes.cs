using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// The cases of <c>bench --window --scene</c>: what moves all over the screen at once, played again and again,
/// with only the frames of the movement itself measured.
/// </summary>
abstract class WindowScene
{
    public const string Names = "reshuffle|slide|panel|map";
    /// <summary>The level played unless one is given: the first level's lesson dims the board and takes the back key.</summary>
    public const int DefaultLevel = 2;

    public static WindowScene For(string name) => name switch
    {
        "reshuffle" => new Reshuffle(),
        "slide" => new Slide(),
        "panel" => new PanelFade(),
        "map" => new MapScroll(),
        _ => throw new ArgumentException($"no window scene \"{name}\"", nameof(name)),
    };

    /// <summary>What the bench prints for it.</summary>
    public abstract string Title { get; }

    /// <summary>A content folder of its own, or null for the built-in levels.</summary>
    public virtual string? Content => null;

    public virtual IPreferences Preferences(int level)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("OpenLevel", level);
        prefs.SetInt("OpenLevelTest", 1);
        return prefs;
    }

    /// <summary>The scene loaded first.</summary>
    public virtual string FirstScene => "game";

    /// <summary>Input and triggers before the frame's step; true when the frame shows the movement measured.</summary>
    public abstract bool Feed(World world);

    public virtual void Dispose() { }

    protected static LevelManager? Level => LevelManager.THIS;

    /// <summary>No move left, again and again: the board told so, cleared and filled anew.</summary>
    sealed class Reshuffle : WindowScene
    {
        bool _shuffling;
        public override string Title => "the board reshuffled (no move left: cleared and filled anew), again and again";

        public override bool Feed(World world)
        {
            if (Level is not { } lm) return false;
            if (_shuffling)
            {
                if (Bot.BoardIsStill(lm)) _shuffling = false;
                // From the clearing on; the second of the "no more matches" label before it moves little.
                return _shuffling && lm.DragBlocked;
            }
            if (!Bot.BoardIsStill(lm)) return false;
            lm.NoMatches();
            _shuffling = true;
            return false;
        }
    }

    /// <summary>The level opened again and again: its board slides in.</summary>
    sealed class Slide : WindowScene
    {
        int _sinceLoad;
        public override string Title => "the board sliding in at the level's start, the level opened again and again";

        public override bool Feed(World world)
        {
            if (Level is not { } lm) return false;
            _sinceLoad++;
            if (lm.gameStatus == GameState.Playing && _sinceLoad > 2)
            {
                world.Prefs.SetInt("OpenLevel", Math.Max(1, lm.currentLevel));
                world.Prefs.SetInt("OpenLevelTest", 1);
                world.Scenes.LoadNow("game");
                _sinceLoad = 0;
                return false;
            }
            return lm.GameField?.GetComponent<Animation>()?.IsPlaying("appear") == true;
        }
    }

    /// <summary>The pause panel opened over the board and closed again, by the back key.</summary>
    sealed class PanelFade : WindowScene
    {
        int _step, _wait;
        public override string Title => "the pause panel fading in over the board (opened and closed by the back key, again and again)";

        public override bool Feed(World world)
        {
            if (Level is not { } lm) return false;
            var panel = Panels.Find("MenuPause");
            bool showing = panel is { activeSelf: true } && panel.GetComponent<Animation>() is { isPlaying: true };
            switch (_step)
            {
                case 0 when Bot.BoardIsStill(lm):
                    world.Input.SetKey(Key.Escape, true);
                    _step = 1;
                    break;
                case 1:
                    world.Input.SetKey(Key.Escape, false);
                    _step = 2;
                    break;
                case 2 when panel is { activeSelf: true } && !showing:
                    world.Input.SetKey(Key.Escape, true);
                    _step = 3;
                    break;
                case 3:
                    world.Input.SetKey(Key.Escape, false);
                    _step = 4;
                    _wait = 10;
                    break;
                case 4 when --_wait <= 0:
                    _step = 0;
                    break;
            }
            return showing;
        }
    }

    /// <summary>The map of <see cref="MapBench"/>, scrolled by the wheel every frame.</summary>
    sealed class MapScroll : WindowScene
    {
        readonly string _content = MapBench.MakeContent();
        readonly MapBench.Scroller _scroller = new();
        public override string Title => $"the level map with {MapBench.Levels} won levels, scrolled by the wheel every frame";
        public override string? Content => _content;
        public override IPreferences Preferences(int level) => MapBench.AllWon();

        public override bool Feed(World world)
        {
            _scroller.Feed(world);
            return MapCamera.Instance != null;
        }

        public override void Dispose()
        {
            try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
        }
    }
}
