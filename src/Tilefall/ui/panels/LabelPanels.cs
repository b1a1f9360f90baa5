using Tilefall.Engine;

namespace Tilefall;

/// <summary>The in-level labels "NoMoreMatches", "CompleteLabel" and the praise words; each hides itself when its animation ends.</summary>
public static class LabelPanels
{
    /// <summary>
    /// The position in this array also sets the object's name and its slot in the result of Praise,
    /// so "Good!" is gratzWord0 at index 0.
    /// </summary>
    public static readonly string[] PraiseWords = { "Good!", "Great!", "Excellent!", "Amazing!" };

    public static void Build(Transform canvas)
    {
        var (_, none, _) = PanelKit.Panel<LabelPanel>(canvas, "NoMoreMatches", "No more matches", new Vector2(460, 220), hold: 1.2f);
        PanelKit.Label(none, "Info", "Shuffling the board...", 28, PanelKit.Centre, new Vector2(0, -34), new Vector2(400, 50));
    }

    /// <summary>The banner of the pre-win show; it stays until the level ends.</summary>
    public static GameObject CompleteLabel(Transform canvas)
    {
        var banner = UiKit.Text(canvas, "CompleteLabel", "Goals complete!", 60, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(520, 100), UiKit.Gold, outline: 4);
        banner.gameObject.AddComponent<Pulse>();
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    /// <summary>
    /// Returns one inactive object per praise word, in the same order, so an index into PraiseWords
    /// fits the result too.
    /// </summary>
    public static GameObject?[] Praise(Transform canvas)
    {
        var result = new GameObject?[PraiseWords.Length];
        for (int i = 0; i < PraiseWords.Length; i++)
        {
            var t = UiKit.Text(canvas, "gratzWord" + i, PraiseWords[i], 64, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(500, 90), UiKit.Gold, outline: 4);
            t.gameObject.SetActive(false);
            result[i] = t.gameObject;
        }
        return result;
    }
}
