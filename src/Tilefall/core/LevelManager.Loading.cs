using Tilefall.Engine;

namespace Tilefall;

// Reading a level's text and goal list into the controller's fields.
public partial class LevelManager
{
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
        // All or nothing: the level text and its goal list are read and checked before any field changes.
        var source = LevelSource.FileName(LevelSource.LevelPath(level));
        var def = CurrentDefinition();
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
            var goalsText = Resources.LoadText(goalsPath);
            if (goalsText == null)
            {
                levelLoadError = $"Level {level} has no goal list: no {goalsFile} in the content folder.";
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

        ApplyDefinition(def);
        if (goals != null) targetObject = goals;
        squaresArray = new Square?[maxRows * maxCols];
        if ((seen & LevelKeywords.Stars) != 0) ProgressBarScript.Instance?.InitBar();
        levelLoaded = true;
    }

    void Refuse(string what, LevelFormatException e)
    {
        levelLoadError = e.Message;
        Debug.LogError(what + e.Message);
    }

    LevelDefinition CurrentDefinition() => new()
    {
        target = target,
        maxCols = maxCols,
        maxRows = maxRows,
        levelSquaresFile = levelSquaresFile,
        limitType = limitType,
        Limit = Limit,
        colorLimit = colorLimit,
        star1 = star1,
        star2 = star2,
        star3 = star3,
        ingrCountTarget = (int[])ingrCountTarget.Clone(),
        collectItems = (CollectItems[])collectItems.Clone(),
        ingrTarget = (Ingredients[])ingrTarget.Clone(),
    };

    void ApplyDefinition(LevelDefinition def)
    {
        target = def.target;
        maxCols = def.maxCols;
        maxRows = def.maxRows;
        levelSquaresFile = def.levelSquaresFile;
        limitType = def.limitType;
        Limit = def.Limit;
        colorLimit = def.colorLimit;
        star1 = def.star1;
        star2 = def.star2;
        star3 = def.star3;
        def.ingrCountTarget.CopyTo(ingrCountTarget, 0);
        def.collectItems.CopyTo(collectItems, 0);
        def.ingrTarget.CopyTo(ingrTarget, 0);
    }
}
