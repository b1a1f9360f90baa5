/*
 * A piece given a NextType and then destroyed must leave a special piece of that kind and of its
 * own colour in the same cell, which is checked here for three kinds.
 */
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class EarnedPieceRuleTests
{
    [Theory]
    // Colours other than red: a new piece that forgot its colour would come out red (colour 0).
    [InlineData("G", ItemsTypes.HORIZONTAL_STRIPPED, "G-")]
    [InlineData("P", ItemsTypes.VERTICAL_STRIPPED, "P|")]
    [InlineData("B", ItemsTypes.PACKAGE, "B*")]
    public void The_special_piece_a_marked_piece_leaves_has_the_marked_pieces_colour(string colour, ItemsTypes kind, string expected)
    {
        var f = BoardFixture.Build($"""
            R {colour} Y
            Y R    G
            """);
        f.LM.DragBlocked = true;
        var marked = f.Piece(1, 0);
        marked.NextType = kind;

        marked.DestroyItem(true, "", false);
        // Waiting for the kind as well as for appeared keeps the check from reading the cell
        // before the special piece is in it.
        f.Host.RunUntil(() => f.Cell(1, 0).item is { appeared: true } s && s.currentType == kind, 5, "the special piece to appear");

        Assert.Equal(expected, RuleKit.Pieces(f.Out()).Split('\n')[0].Split(' ')[1]);
        f.Host.ThrowIfErrors();
    }
}
