/*
 * Swaps two striped pieces and compares the pair's total with an ordinary piece's score on the
 * same score layer. The PairScored event catches the total's popup, and the host then runs in
 * timed stretches to check its size, rise and removal, with and without reduced motion.
 */
using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Rules;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

/// <summary>How a special pair's total shows: larger than a piece's score, rising unless motion is reduced, gone after a moment.</summary>
public class PairScorePopupTests
{
    /// <summary>
    /// Font size times world scale, so popups scaled at different levels of their hierarchy can be
    /// compared.
    /// </summary>
    static float Height(GameObject popup)
    {
        var text = popup.GetComponentInChildren<TextRenderer>(true)!;
        return text.fontSize * text.transform.lossyScale.Y;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pair_total_stands_out_and_rises_unless_motion_is_reduced_then_goes(bool calm)
    {
        var f = BoardFixture.Build(PairRuleTests.TwoStripedThenALine);
        if (calm) StoredKeys.ReduceMotion.Set(1);
        GameObject? popup = null;
        ScreenEvents.PairScored += (_, _, _) => popup = PairRuleTests.OnScoreLayer(f, "PopupPairScore");

        f.Swap(1, 2, 1, 0);
        GameObject? piece = null;
        f.Host.RunUntil(() => (piece = PairRuleTests.OnScoreLayer(f, "PopupScore")) != null, 2, "a piece's score showing");
        // Measured as soon as the popup is found, before it can disappear while the total is
        // awaited.
        float pieceHeight = Height(piece!);
        f.Host.RunUntil(() => popup != null, 10, "the pair's total showing");
        var text = popup!.GetComponentInChildren<TextRenderer>(true)!.transform;
        var start = text.position;

        f.Host.RunFor(0.7f);
        Assert.False(popup.IsDestroying);
        Assert.True(Height(popup) >= 1.8f * pieceHeight, $"the total is {Height(popup)} tall, a piece's score {pieceHeight}");
        float rose = text.position.Y - start.Y;
        // With reduced motion the text must neither move nor be scaled, so both values are
        // compared exactly.
        if (calm) Assert.Equal((0f, 1f), (rose, text.localScale.Y));
        else Assert.True(rose > 0.2f, $"rose {rose}");

        f.Host.RunFor(1f);
        Assert.True(popup.IsDestroying || popup.IsDestroyed);
        f.Host.ThrowIfErrors();
    }
}
