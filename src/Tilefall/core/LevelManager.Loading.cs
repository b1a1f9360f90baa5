using Tilefall.Engine;

namespace Tilefall;

// Reading a level's text and goal list. The controller holds the level's definition; the fields other code
// knows by name forward to it, so a new keyword is a field of LevelDefinition and its line in LevelText.
public partial class LevelManager
{
    /// <summary>What the loaded level's text set; a text applies on top of the previous level's values.</summary>
    public readonly LevelDefinition levelDefinition = new();

    public Target target => levelDefinition.target;
    public int maxRows => levelDefinition.maxRows;
    public int maxCols => levelDefinition.maxCols;
    /// <summary>The cells of the level text, row-major.</summary>
    public SquareBlocks[] levelSquaresFile => levelDefinition.levelSquaresFile;
    public LIMIT limitType => levelDefinition.limitType;
    /// <summary>Moves or seconds left in play (the session's); the definition keeps the limit the level starts with.</summary>
    public int Limit => Session.Limit;
    public int colorLimit => levelDefinition.colorLimit;
    public int star1 => levelDefinition.star1;
    public int star2 => levelDefinition.star2;
    public int star3 => levelDefinition.star3;
    public int[] ingrCountTarget => levelDefinition.ingrCountTarget;
    public Ingredients[] ingrTarget => levelDefinition.ingrTarget;
    public CollectItems[] collectItems => levelDefinition.collectItems;
    /// <summary>The level is marked hard: the map and the play panel say so.</summary>
    public bool hard => levelDefinition.hard;

    /// <summary>The level text and goal list have been read.</summary>
    public bool levelLoaded;
    /// <summary>Why the last level could not be played (its text did not load, or its board never had a move), for the map to show.</summary>
    public string? levelLoadError;

    public void LoadDataFromLocal(int level)
    {
        levelLoaded = false;
        levelLoadError = null;
        string? unreadable = null;
        var path = LevelSource.LevelPath(level);
        var text = Resources.LoadText(path) ?? World.Current.Resources.LoadText(path, out unreadable);
        if (text == null)
        {
            levelLoadError = unreadable != null ? $"Level {level} cannot be played: {unreadable}."
                : $"Level {level} is missing: no {LevelSource.FileName(path)} in the content folder.";
            Debug.LogError(levelLoadError);
            return;
        }
        ProcessGameDataFromString(text, level);
    }

    public void ProcessGameDataFromString(string mapText) => ProcessGameDataFromString(mapText, currentLevel);

    void ProcessGameDataFromString(string mapText, int level)
    {
        // All or nothing: the level text and its goal list are read and checked before any field changes.
        var source = LevelSource.FileName(LevelSource.LevelPath(level));
        var def = levelDefinition.Clone();
        // A text without LIMIT goes on from what the last level left, as it did when play counted down the loaded value.
        def.Limit = Session.Limit;
        LevelKeywords seen;
        var warnings = new List<LevelFormatException>();
        try
        {
            seen = LevelText.Apply(mapText, def, source, warnings);
        }
        catch (LevelFormatException e)
        {
            Refuse("Level text is malformed: ", e);
            return;
        }
        foreach (var w in warnings) Debug.LogWarning(w.Message);

        TargetObject[]? goals = null;
        bool anyLine = mapText.Split('\n').Any(l => l.Trim('\r').Length > 0);
        if (anyLine)
        {
            var goalsPath = LevelSource.TargetsPath(level);
            var goalsFile = LevelSource.FileName(goalsPath);
            var goalsText = World.Current.Resources.LoadText(goalsPath, out var unreadable);
            if (goalsText == null)
            {
                levelLoadError = unreadable != null ? $"Level {level} cannot be played: {unreadable}."
                    : $"Level {level} has no goal list: no {goalsFile} in the content folder.";
                Debug.LogError(levelLoadError);
                return;
            }
            TargetLevel list;
            try
            {
                list = TargetListText.Parse(goalsText, goalsFile);
            }
            catch (LevelFormatException e)
            {
                Refuse("Goal list is malformed: ", e);
                return;
            }
            var problems = LevelRules.Check(def, list, source, goalsFile);
            if (problems.Count > 0)
            {
                Refuse("Level cannot be played: ", problems[0]);
                return;
            }
            foreach (var t in list.targets) t.icon ??= GameArt.GoalIcon(t.iconName);
            goals = list.targets.Select(t => t.DeepCopy()).ToArray();
        }

        levelDefinition.TakeFrom(def);
        Session.SetLimit(levelDefinition.Limit);
        if (goals != null) Session.SetGoals(goals);
        squaresArray = new Square?[maxRows * maxCols];
        if ((seen & LevelKeywords.Stars) != 0) ScreenEvents.RaiseStarThresholdsRead();
        levelLoaded = true;
    }

    void Refuse(string what, LevelFormatException e)
    {
        levelLoadError = e.Message;
        Debug.LogError(what + e.Message);
    }
}
