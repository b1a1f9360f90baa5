using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The panel catalogue: which builder makes which panel on which canvas. Each panel has its own builder in
/// ui/panels/, named after it; panels are found by name under "CanvasGlobal" and the level's "Canvas".
/// </summary>
public static class Panels
{
    public static void BuildInLevel(Transform canvas)
    {
        PrePlayPanel.Build(canvas);
        MenuGameOverPanel.Build(canvas);
        LabelPanels.Build(canvas);
    }

    public static void BuildGlobal(Transform canvas)
    {
        MenuPlayPanel.Build(canvas);
        MenuPausePanel.Build(canvas);
        SettingsPanel.Build(canvas);
        MenuCompletePanel.Build(canvas);
        GameCompletePanel.Build(canvas);
        PreFailedPanel.Build(canvas);
        MenuFailedPanel.Build(canvas);
        MenuPreGameOverPanel.Build(canvas);
        LiveShopPanel.Build(canvas);
        GemsShopPanel.Build(canvas);
        BoostShopPanel.Build(canvas);
        BoostInfoPanel.Build(canvas);
        TutorialPanel.Build(canvas);
        IntroductionPanel.Build(canvas);
        RewardPanel.Build(canvas);
        ConfirmPanels.Build(canvas);
        LevelErrorPanel.Build(canvas);
        // Gem shop last among the shops: it opens over any of them when gems run short.
        canvas.Find("GemsShop")?.SetAsLastSibling();
        CheckNumbers(canvas);
    }

    /// <summary>
    /// Every "Price" and "Count" text a purchase reads back must be a whole number ("x" and a number for counts);
    /// a panel built with anything else fails here, when the scene is built, not when a player presses Buy.
    /// </summary>
    public static void CheckNumbers(Transform root)
    {
        foreach (var t in root.gameObject.GetComponentsInChildren<UIText>(true))
        {
            var name = t.gameObject.name;
            if (name == "Price") PanelKit.ParseInt(t.text, t.transform.Path);
            else if (name == "Count" && t.transform.parent?.gameObject.name.StartsWith("BuyBoost", StringComparison.Ordinal) == true)
                PanelKit.ParseInt(t.text.TrimStart('x'), t.transform.Path);
        }
    }

    public static GameObject? Find(string name) => World.Current.FindIncludingInactive("CanvasGlobal/" + name);

    public static void Show(string name) => Find(name)?.SetActive(true);

    public static void Hide(string name) => Find(name)?.SetActive(false);

    public static bool IsOpen(string name) => Find(name)?.activeSelf == true;
}

/// <summary>Fills a panel's texts each time it is shown (display only; the controller's handlers change state).</summary>
public class PanelView : Behaviour
{
    public Action<GameObject>? refresh;
    protected override void OnEnable() => refresh?.Invoke(gameObject);
}
