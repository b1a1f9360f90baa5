using Tilefall.Engine;

namespace Tilefall;

// Reading a level's text and goal list. The controller holds the level's definition; the fields other code
// knows by name forward to it, so a new keyword is a field of LevelDefinition and its line in LevelText.
public partial class LevelManager
{
    /// <summary>What the loaded level's text set; a text applies on top of the previous level's values.</summary>
    public readonly LevelDefinition levelDefinition = new();

    public Target target { get => levelDefinition.target; set => levelDefinition.target = value; }
    public int maxRows { get => levelDefinition.maxRows; set => levelDefinition.maxRows = value; }
    public int maxCols { get => levelDefinition.maxCols; set => levelDefinition.maxCols = value; }
    /// <summary>The cells of the level text, row-major.</summary>
    public SquareBlocks[] levelSquaresFile { get => levelDefinition.levelSquaresFile; set => levelDefinition.levelSquaresFile = value; }
    public LIMIT limitType { get => levelDefinition.limitType; set => levelDefinition.limitType = value; }
    /// <summary>Moves or seconds left: the level text's limit, then counted down in play.</summary>
    public int Limit { get => levelDefinition.Limit; set => levelDefinition.Limit = value; }
    public int colorLimit { get => levelDefinition.colorLimit; set => levelDefinition.colorLimit = value; }
    public int star1 { get => levelDefinition.star1; set => levelDefinition.star1 = value; }
    public int star2 { get => levelDefinition.star2; set => levelDefinition.star2 = value; }
    public int star3 { get => levelDefinition.star3; set => levelDefinition.star3 = value; }
    public int[] ingrCountTarget => levelDefinition.ingrCountTarget;
    public Ingredients[] ingrTarget => levelDefinition.ingrTarget;
    public CollectItems[] collectItems => levelDefinition.collectItems;

    /// <summary>The level text and goal list have been read.</summary>
    public bool levelLoaded;
    /// <summary>The problem of the last level text that could not be loaded, for the map to show.</summary>
    public string? levelLoadError;

    public void LoadDataFromLocal(int level)
    {
        levelLoaded = false;
        levelLoadError = null;
        var path = LevelSource.LevelPath(level);
        var text = Resources.LoadText(path) ?? Resources.LoadText(path);
        if (text == null)
        {
            levelLoadError = $"Level {level} is missing: no {LevelSource.FileName(path)} in the content folder.";
            Debug.LogError(levelLoadError);
            return;
        }
        ProcessGameDataFromString(text, level);
    }

    public void ProcessGameDataFromString(string mapText) => ProcessGameDataFromString(mapText, currentLevel);

    void ProcessGameDataFromString(string mapText, int level)
    {
        var source = LevelSource.FileName(LevelSource.LevelPath(level));
        LevelKeywords seen;
        try
        {
            seen = LevelText.Apply(mapText, levelDefinition, source);
        }
        catch (LevelFormatException e)
        {
            levelLoadError = e.Message;
            Debug.LogError("Level text is malformed: " + e.Message);
            return;
        }
        squaresArray = new Square?[maxRows * maxCols];
        if ((seen & LevelKeywords.Stars) != 0) ProgressBarScript.Instance?.InitBar();

        bool anyLine = mapText.Split('\n').Any(l => l.Trim('\r').Length > 0);
        if (anyLine)
        {
            var goalsPath = LevelSource.TargetsPath(level);
            var goalsText = Resources.LoadText(goalsPath);
            if (goalsText == null)
            {
                levelLoadError = $"Level {level} has no goal list: no {LevelSource.FileName(goalsPath)} in the content folder.";
                Debug.LogError(levelLoadError);
                return;
            }
            try
            {
                var list = TargetListText.Parse(goalsText, LevelSource.FileName(goalsPath));
                foreach (var t in list.targets) t.icon ??= GameArt.GoalIcon(t.iconName);
                targetObject = list.targets.Select(t => t.DeepCopy()).ToArray();
            }
            catch (LevelFormatException e)
            {
                levelLoadError = e.Message;
                Debug.LogError("Goal list is malformed: " + e.Message);
                return;
            }
        }
        levelLoaded = true;
    }
}
