using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// A special pair's whole gain, shown once its cascade is over: one larger floating score between the two swapped
/// cells, on the layer of the pieces' own, kept inside the board so a pair at its edge is read whole.
/// </summary>
public static class PairScorePopup
{
    /// <summary>How far above the two cells' middle it starts, in world units (about half a cell).</summary>
    public const float Lift = 0.6f;

    /// <summary>The pop-up shown, or null when there is nothing to show (no gain, no board, floating scores off).</summary>
    public static GameObject? Show(int points, Cell dragged, Cell other)
    {
        var lm = LevelManager.THIS;
        if (lm == null || points <= 0 || !lm.showPopupScores) return null;
        if (lm.SquareOf(dragged) is not { } a || lm.SquareOf(other) is not { } b) return null;
        var pos = (a.transform.position + b.transform.position) / 2 + new Vector3(0, Lift, 0);
        var label = points.ToString(CultureInfo.InvariantCulture);
        pos.X = InsideBoard(lm, pos.X, label);

        var popup = GameObject.Instantiate(Templates.PopupPairScore, pos);
        if (popup.GetComponentInChildren<TextRenderer>(true) is { } text) text.text = label;
        popup.transform.SetParent(lm.ScoreCanvas().transform);
        popup.transform.position = pos;
        EngineObject.Destroy(popup, EffectTemplates.PairScoreSeconds);
        return popup;
    }

    // The text's half width, roughly: digits are a little over half as wide as they are tall.
    static float InsideBoard(LevelManager lm, float x, string label)
    {
        if (lm.GetSquare(0, 0) is not { } first || lm.GetSquare(lm.maxCols - 1, 0) is not { } last) return x;
        float half = label.Length * EffectTemplates.PairScoreSize * 0.3f;
        float left = first.transform.position.X - Templates.CellSize / 2 + half;
        float right = last.transform.position.X + Templates.CellSize / 2 - half;
        return left > right ? (left + right) / 2 : Math.Clamp(x, left, right);
    }
}
