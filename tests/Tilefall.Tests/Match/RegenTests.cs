using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

public class RegenTests
{
    // Every piece is special except the cell (2,2). With four colours the only colour its neighbours
    // (left Y, right G, below B) leave it is R, which lines up with the two striped R above it: the
    // refill's de-matching must then recolour the new piece, not the striped ones.
    const string Board = """
        Y- B- R| Y- B-
        B- Y- R| B- Y-
        G- Y| .  G| Y-
        Y- G- B- Y- G-
        """;

    [Fact]
    public void Regenerating_the_board_keeps_each_special_piece_its_kind_and_picture()
    {
        var f = BoardFixture.Build(Board, colorLimit: 4);
        var lm = f.LM;
        var specials = lm.GetItems().Where(i => i != null && i.currentType != ItemsTypes.NONE).Select(i => i!)
            .Select(i => (item: i, kind: i.currentType, color: i.color, sprite: i.sprRenderer.sprite)).ToList();
        Assert.Equal(19, specials.Count);

        lm.NoMatches();
        f.Host.RunUntil(() => lm.gameStatus == GameState.Playing && !lm.DragBlocked, 5, "the board being refilled");
        f.Host.Step();

        Assert.NotNull(f.Cell(2, 2).item);
        foreach (var (item, kind, color, sprite) in specials)
        {
            Assert.Equal((kind, color), (item.currentType, item.color));
            Assert.Same(sprite, item.sprRenderer.sprite);
        }
        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        f.Host.ThrowIfErrors();
    }
}
