/*
 * Builds boards from small text maps and checks the cells, their layers and the frame drawn round
 * board and holes. Rows writes a map, BoardFixture turns it into a board, and Outline or Pieces
 * collects the frame pieces, which hang as children under the cells. Turn and StrokeEnds convert a
 * piece's sprite, position and rotation into points on its drawn line, so the frame tests compare
 * geometry where lines must meet. The last two tests load the game scene instead, to cover level
 * parsing and the board's slide into place.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Core;

public class GridTests
{
    /// <summary>
    /// The callback receives column, then row, with row 0 at the top; without one, each cell is a
    /// plain R, so Rows(2, 2) gives two lines of "R R".
    /// </summary>
    static string Rows(int cols, int rows, Func<int, int, string>? cell = null) =>
        string.Join('\n', Enumerable.Range(0, rows).Select(r => string.Join(' ', Enumerable.Range(0, cols).Select(c => cell?.Invoke(c, r) ?? "R"))));

    static List<GameObject> Outline(LevelManager lm) =>
        lm.squaresArray.SelectMany(s => s!.transform.Children).Select(t => t.gameObject).Where(g => g.name == "outline").ToList();

    [Fact]
    public void Full_nine_by_nine_board_has_chequer_and_rim_outline()
    {
        var f = BoardFixture.Build(Rows(9, 9));
        var lm = f.LM;
        Assert.Equal(81, lm.squaresArray.Length);
        var second = lm.squareSprite1!;
        Assert.NotSame(second, f.Cell(0, 0).background!.sprite);
        Assert.Same(second, f.Cell(1, 0).background!.sprite);
        var pieces = Outline(lm);
        // a straight piece along every rim side, and one turn round each board corner
        Assert.Equal(40, pieces.Count);
        // The 40 pieces are nine straight ones on each of the four sides, 36, plus the 4 corners;
        // corner cells carry two straight pieces and a turn.
        Assert.Equal(4, pieces.Count(p => p.GetComponent<SpriteRenderer>()!.sprite == lm.outline3));
        Assert.Equal(36, pieces.Count(p => p.GetComponent<SpriteRenderer>()!.sprite == lm.outline1));
    }

    [Fact]
    public void Even_column_count_flips_the_chequer()
    {
        var f = BoardFixture.Build(Rows(8, 6));
        var second = f.LM.squareSprite1!;
        // With an odd number of columns the top left cell has the other sprite, as the nine by
        // nine board shows; with eight it takes the second one.
        Assert.Same(second, f.Cell(0, 0).background!.sprite);
        Assert.Same(second, f.Cell(1, 1).background!.sprite);
        Assert.NotSame(second, f.Cell(1, 0).background!.sprite);
    }

    [Fact]
    public void Holes_get_inner_corners_or_straight_edges()
    {
        // a hole in the middle; a hole with only a cell above it (rest holes)
        var f = BoardFixture.Build(Rows(5, 5, (c, r) => (c, r) == (2, 2) ? "#" : "R"));
        var hole = f.Cell(2, 2);
        var rotations = hole.transform.Children.Select(t => t.localRotation).OrderBy(x => x).ToArray();
        // A hole with cells all round gets one inner corner per quarter turn, and the four
        // together close its frame.
        Assert.Equal(new float[] { 0, 90, 180, 270 }, rotations);
        Assert.All(hole.transform.Children, t => Assert.Same(f.LM.outline2, t.gameObject.GetComponent<SpriteRenderer>()!.sprite));

        var g = BoardFixture.Build("R R R\n# # #\n# # #");
        // This hole has a cell above it and holes to its left, right and below, so it needs one
        // edge: a straight piece just above its centre, turned 90 degrees to lie flat.
        var below = g.Cell(1, 1);
        var piece = Assert.Single(below.transform.Children, t => t.gameObject.name == "outline");
        Assert.Equal(new Vector3(0, 0.395f, 0), piece.localPosition);
        Assert.Equal(90, piece.localRotation);
    }

    [Fact]
    public void Inner_cell_beside_three_holes_gets_an_outer_corner()
    {
        var f = BoardFixture.Build("R R R R\nR # # R\nR # R R\nR R R R");
        // Cell (2, 2) has holes to the left, above and diagonally between them. Turning the outer
        // corner by 180 takes its bend from (0.41, -0.41) to (-0.41, 0.41), the upper left, where
        // those holes meet.
        var cell = f.Cell(2, 2);
        var corner = Assert.Single(cell.transform.Children, t => t.gameObject.name == "outline");
        Assert.Equal(180, corner.localRotation);
        Assert.Same(f.LM.outline3, corner.gameObject.GetComponent<SpriteRenderer>()!.sprite);
    }

    // Where the frame turns round a corner piece, in world units: the picture's stroke meets at
    // (0.41, -0.41) for the outer corner, (-0.395, 0.395) for the inner corner and at the centre of the
    // short turn, before rotation.
    static System.Numerics.Vector2 Turn(LevelManager lm, Transform t)
    {
        var sprite = t.gameObject.GetComponent<SpriteRenderer>()!.sprite;
        var local = sprite == lm.outline3 ? new System.Numerics.Vector2(0.41f, -0.41f)
            : sprite == lm.outline2 ? new System.Numerics.Vector2(-0.395f, 0.395f) : System.Numerics.Vector2.Zero;
        float a = t.localRotation * MathF.PI / 180f;
        // Counter-clockwise rotation with y pointing up: at 90 degrees (0.41, -0.41) becomes
        // (0.41, 0.41). Only the piece's own rotation is applied, so the result holds while its
        // parents are neither turned nor scaled.
        var r = new System.Numerics.Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
        return new(t.position.X + r.X, t.position.Y + r.Y);
    }

    static IEnumerable<Transform> Pieces(Square s) => s.transform.Children.Where(t => t.gameObject.name == "outline");
    /// <summary>
    /// Straight pieces and the short turn don't count, nor does a piece without a sprite.
    /// </summary>
    static bool IsTurn(LevelManager lm, Transform t) => t.gameObject.GetComponent<SpriteRenderer>()!.sprite is { } s && (s == lm.outline2 || s == lm.outline3);

    [Fact]
    public void Frame_turns_at_steps_where_the_lines_of_the_holes_and_the_rim_meet()
    {
        // A staircase of holes: (1,1) is a step inside the board, (2,0) and (0,2) are rim cells beside a hole.
        var f = BoardFixture.Build("# # R R\n# R R R\nR R R R\nR R R R");
        var lm = f.LM;
        var stepA = Turn(lm, Assert.Single(Pieces(f.Cell(1, 0)), t => IsTurn(lm, t)));  // hole: cells right and below
        var stepB = Turn(lm, Assert.Single(Pieces(f.Cell(0, 1)), t => IsTurn(lm, t)));
        void TurnsAt(Square cell, float x, float y)
        {
            var turns = Pieces(cell).Where(t => IsTurn(lm, t)).Select(t => Turn(lm, t)).ToList();
            Assert.Contains(turns, p => MathF.Abs(p.X - x) < 1e-3f && MathF.Abs(p.Y - y) < 1e-3f);
        }
        // Cell (1, 1) has a hole above and one to its left. The vertical line comes down beside
        // the left hole and the horizontal one runs under the upper hole, so they must cross at x
        // from stepB and y from stepA.
        TurnsAt(f.Cell(1, 1), stepB.X, stepA.Y);
        var topRim = Assert.Single(Pieces(f.Cell(2, 0)), t => t.gameObject.GetComponent<SpriteRenderer>()!.sprite == lm.outline1);
        // Here the line beside hole (1, 0) runs up into the top rim, so x comes from the step and
        // y from the rim's straight piece. Cell (0, 2) mirrors this on the left.
        TurnsAt(f.Cell(2, 0), stepA.X, topRim.position.Y);
        // Rotation 0 is the upright piece, which picks the left rim out from any piece lying flat.
        var leftRim = Assert.Single(Pieces(f.Cell(0, 2)), t => t.gameObject.GetComponent<SpriteRenderer>()!.sprite == lm.outline1 && t.localRotation == 0);
        TurnsAt(f.Cell(0, 2), leftRim.position.X, stepB.Y);

        // No stroke pokes out past the rim where the holes meet it.
        var ends = lm.squaresArray.SelectMany(c => Pieces(c!)).SelectMany(t => StrokeEnds(lm, t)).ToList();
        Assert.True(ends.Min(p => p.X) >= leftRim.position.X - 1e-3f, $"a stroke reaches {ends.Min(p => p.X)} left of the rim {leftRim.position.X}");
        Assert.True(ends.Max(p => p.Y) <= topRim.position.Y + 1e-3f, $"a stroke reaches {ends.Max(p => p.Y)} above the rim {topRim.position.Y}");
    }

    // Ends of a piece's stroke centre line, in world units: the edge runs 0.61 each way; the corner
    // pictures' arms run from the turn (up and left at rotation 0 for the outer corner and the short
    // turn, right and down for the inner corner) to the picture's edge.
    static IEnumerable<System.Numerics.Vector2> StrokeEnds(LevelManager lm, Transform t)
    {
        var sprite = t.gameObject.GetComponent<SpriteRenderer>()!.sprite;
        float a = t.localRotation * MathF.PI / 180f;
        System.Numerics.Vector2 Rot(float x, float y) => new(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
        var centre = new System.Numerics.Vector2(t.position.X, t.position.Y);
        // An unrotated straight piece stands upright, so its two ends differ in y.
        if (sprite == lm.outline1) return new[] { centre + Rot(0, 0.61f), centre + Rot(0, -0.61f) };
        var turn = Turn(lm, t);
        float arm = sprite == lm.outline3 ? 1.04f : sprite == lm.outline2 ? 1.025f : 0.62f;
        float dir = sprite == lm.outline2 ? -1 : 1;
        // The sign in dir turns the arms from up and left to down and right. For an unrotated
        // outer corner centred on the origin, the turn is at (0.41, -0.41) and the arms end at
        // (0.41, 0.63) and (-0.63, -0.41).
        return new[] { turn, turn + Rot(0, dir * arm), turn + Rot(-dir * arm, 0) };
    }

    // The frame's tube reaches this far either side of its centre line (body and dark rim); the corner
    // pictures bend their line round a quarter circle of this radius.
    const float TubeHalf = 0.115f, CornerBend = 0.2f;

    [Theory]
    [InlineData(9, 9)]
    [InlineData(4, 4)]
    [InlineData(1, 1)]
    [InlineData(9, 3)]
    [InlineData(2, 7)]
    public void Rim_frame_runs_outside_every_cell_and_round_its_corners(int cols, int rows)
    {
        var f = BoardFixture.Build(Rows(cols, rows));
        var lm = f.LM;
        float half = lm.squareWidth / 2;
        foreach (var cell in lm.squaresArray)
            foreach (var t in Pieces(cell!))
            {
                var sprite = t.gameObject.GetComponent<SpriteRenderer>()!.sprite;
                var centre = new System.Numerics.Vector2(cell!.transform.position.X, cell.transform.position.Y);
                if (sprite == lm.outline1)
                {
                    // A straight piece's line lies across its offset: it must keep its tube off the cell (and off the piece on it).
                    var off = new System.Numerics.Vector2(t.position.X, t.position.Y) - centre;
                    // The larger of the two offsets is the distance from the cell's centre to the
                    // line. Less the tube's half width, it must still reach the cell's edge.
                    Assert.True(MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)) >= half + TubeHalf - 1e-3f,
                        $"the frame beside cell ({cell.col},{cell.row}) of a {cols}x{rows} board runs {off} from its centre, over the cell");
                }
                else if (sprite == lm.outline3)
                {
                    // The cell's square corner stays inside the rounded turn.
                    var turn = Turn(lm, t) - centre;
                    // Pulls the turn in by the bend radius on both axes to find the centre of the
                    // quarter circle; relative to the cell, a turn at (-0.8, 0.8) gives (-0.6,
                    // 0.6).
                    var bend = turn - new System.Numerics.Vector2(MathF.Sign(turn.X), MathF.Sign(turn.Y)) * CornerBend;
                    var corner = new System.Numerics.Vector2(MathF.Sign(turn.X), MathF.Sign(turn.Y)) * half;
                    // The corner is clear either when it lies no farther out than the circle's
                    // centre on both axes, or when it is within the tube's inner edge, which runs
                    // 0.2 - 0.115 = 0.085 from that centre.
                    bool inside = MathF.Abs(corner.X) <= MathF.Abs(bend.X) && MathF.Abs(corner.Y) <= MathF.Abs(bend.Y)
                        || (corner - bend).Length() <= CornerBend - TubeHalf;
                    Assert.True(inside, $"the corner of cell ({cell.col},{cell.row}) of a {cols}x{rows} board pokes out past the frame's turn at {turn}");
                }
            }
        // Four turns whatever the size; on the one by one board the single cell carries them all.
        Assert.Equal(4, Outline(lm).Count(p => p.GetComponent<SpriteRenderer>()!.sprite == lm.outline3));
    }

    [Fact]
    public void Grid_and_neighbour_queries_clamp_only_when_asked()
    {
        var f = BoardFixture.Build(Rows(9, 4));
        var lm = f.LM;
        Assert.Null(lm.GetSquare(9, 2));
        // Columns run from 0 to 8, so 9 clamps to 8 and -1 to 0. Without the flag, a place off the
        // board gives null.
        Assert.Same(f.Cell(8, 2), lm.GetSquare(9, 2, true));
        Assert.Same(f.Cell(0, 2), lm.GetSquare(-1, 2, true));
        Assert.Same(f.Cell(3, 0), f.Cell(3, 0).GetNeighborTop(true));
        Assert.Null(f.Cell(3, 0).GetNeighborTop(false));
        var around = lm.GetItemsAround(f.Cell(0, 0));
        // The three by three block round a corner cell covers only four real cells; clamping fills
        // the other places with repeats, so the count stays nine and the first entry is the
        // corner's own piece.
        Assert.Equal(9, around.Count);
        Assert.Same(f.Piece(0, 0), around[0]); // clamped rim cells repeat
        // The order is below, left, right, and the missing cell above is left out instead of being
        // clamped or returned as null.
        Assert.Equal(new[] { f.Cell(3, 1), f.Cell(2, 0), f.Cell(4, 0) }, f.Cell(3, 0).GetAllNeghbors());
    }

    [Theory]
    [InlineData("R[bb]", SquareTypes.BLOCK, 2)]
    [InlineData("R[bw]", SquareTypes.WIREBLOCK, 2)]
    [InlineData("[t]", SquareTypes.THRIVING, 1)]
    [InlineData("[s]", SquareTypes.SOLIDBLOCK, 1)]
    [InlineData("[u]", SquareTypes.UNDESTROYABLE, 1)]
    public void Cell_kinds_and_layers(string token, SquareTypes kind, int layers)
    {
        var f = BoardFixture.Build($"R G B\nG {token} R\nB R G");
        var cell = f.Cell(1, 1);
        Assert.Equal(kind, cell.type);
        Assert.Equal(layers, cell.block.Count);
        // Pieces can enter blocks and cages but not the other three kinds; only a cage keeps its
        // piece from leaving.
        Assert.Equal(kind is SquareTypes.BLOCK or SquareTypes.WIREBLOCK, cell.CanGoInto());
        Assert.Equal(kind != SquareTypes.WIREBLOCK, cell.CanGoOut());
    }

    [Fact]
    public void A_cage_over_a_block_leaves_the_block_edge_in_sight()
    {
        var f = BoardFixture.Build("R G B\nG R[bw] B\nB G R[w]");
        Vector2 Size(GameObject g) => g.GetComponent<SpriteRenderer>()!.size!.Value;
        var caged = f.Cell(1, 1);
        var block = Size(caged.block[0]);
        // Layers are stored from the bottom up, so index 0 is the block and the last entry the
        // cage on top of it.
        var cageOverBlock = Size(caged.block[^1]);
        Assert.True(cageOverBlock.X < block.X && cageOverBlock.Y < block.Y, $"cage {cageOverBlock} hides block {block}");
        var plainCage = Size(f.Cell(2, 2).block[^1]);
        Assert.Equal(block, plainCage); // a cage on a plain cell still fills it
    }

    [Fact]
    public void Five_block_and_three_wire_on_one_cell_makes_three_layers()
    {
        var text = "MODE 0\nSIZE 3/3\nLIMIT 0/30\nCOLOR LIMIT 4\nSTARS 10/20/30\n10 10 10\n10 53 10\n10 10 10\n";
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 1 });
        // The level and target texts have to be in place before the scene loads, and their names
        // must match the OpenLevel number.
        host.World.Resources.SetText("Levels/1", text);
        host.World.Resources.SetText("Targets/Level1", "SCORE count=30 icon=target_score");
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing);
        var cell = LevelManager.THIS.GetSquare(1, 1)!;
        // The cell reports the kind of its top layer, the wire, though two block layers lie
        // beneath; those two are what TargetBlocks counts.
        Assert.Equal(SquareTypes.WIREBLOCK, cell.type);
        Assert.Equal(3, cell.block.Count);
        Assert.Equal(2, LevelManager.THIS.TargetBlocks);
    }

    [Fact]
    public void Board_slides_in_from_the_right_and_play_starts_after_one_second()
    {
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 2 });
        host.LoadScene(GameScene.Name);
        var lm = LevelManager.THIS;
        host.RunUntil(() => lm.gameStatus == GameState.WaitForPopup);
        // Where the board comes to rest: nine columns, for example, give -9 / 2.75 ≈ -3.27. The
        // slide starts 15 units to the right of that.
        float restX = -lm.maxCols / 2.75f;
        float start = host.World.Time.time;
        Assert.Equal(restX + 15, lm.GameField.transform.localPosition.X, 2);
        host.RunUntil(() => host.World.Time.time - start >= 0.7f);
        // The range reaches farther to the left, as the board may run a little past its resting
        // place before it settles.
        Assert.InRange(lm.GameField.transform.localPosition.X, restX - 0.21f, restX + 0.05f);
        Assert.Equal(GameState.WaitForPopup, lm.gameStatus);
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 1);
        // The small excess over one second allows for the change being seen only at the end of a
        // frame.
        Assert.InRange(host.World.Time.time - start, 1f, 1.05f);
        Assert.Equal(restX, lm.GameField.transform.localPosition.X, 3);
    }
}
