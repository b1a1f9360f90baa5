using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>A frame redrawn only where it changed must still show exactly what its own draws make.</summary>
public class DamageRedrawTests
{
    /// <summary>A draw: a box stamped with its mark, mixed into what is there or, opaque, in place of it.</summary>
    readonly record struct Stamp(int Mark, ScreenBox Box, bool Opaque = false);

    /// <summary>
    /// A screen of pixels where every draw mixes its mark into the pixels of its box, so a pixel tells which
    /// draws touched it and in what order; a snapshot copies those pixels.
    /// </summary>
    sealed class Screen : IRedrawTarget<Stamp>
    {
        int _width, _height;
        public long[] Pixels;
        long[] _snapshot;
        ScreenBox _clip;
        public long ClearColour;
        public int Puts, WholeTakes, Issued;

        /// <param name="keeps">The screen holds the last frame when the next begins: no snapshot may be asked for.</param>
        public Screen(int width, int height, bool keeps = false)
        {
            KeepsFrame = keeps;
            (_width, _height) = (width, height);
            Pixels = new long[width * height];
            _snapshot = new long[width * height];
            _clip = new(0, 0, width, height);
        }

        public bool KeepsFrame { get; }

        /// <summary>A new size: the screen and the snapshot hold whatever the driver gives.</summary>
        public void Resize(int width, int height)
        {
            (_width, _height) = (width, height);
            var random = new Random(width * 1000 + height);
            Pixels = Enumerable.Range(0, width * height).Select(_ => random.NextInt64()).ToArray();
            _snapshot = Enumerable.Range(0, width * height).Select(_ => random.NextInt64()).ToArray();
            _clip = new(0, 0, width, height);
        }

        public void Clear() => Fill(new ScreenBox(0, 0, _width, _height), ClearColour);
        public void Issue(in Stamp draw)
        {
            Issued++;
            var b = draw.Box.Within(_width, _height);
            for (int y = Math.Max(b.Y0, _clip.Y0); y < Math.Min(b.Y1, _clip.Y1); y++)
                for (int x = Math.Max(b.X0, _clip.X0); x < Math.Min(b.X1, _clip.X1); x++)
                    Pixels[y * _width + x] = draw.Opaque ? draw.Mark : Pixels[y * _width + x] * 1_000_003 + draw.Mark;
        }
        public bool Hides(in Stamp draw, in ScreenBox box) =>
            draw.Opaque && draw.Box.X0 <= box.X0 && draw.Box.Y0 <= box.Y0 && draw.Box.X1 >= box.X1 && draw.Box.Y1 >= box.Y1;
        public void PutSnapshot()
        {
            Assert.False(KeepsFrame, "a snapshot put back over a screen that keeps its frame");
            Puts++;
            _snapshot.CopyTo(Pixels, 0);
        }
        public void BeginRegion(in ScreenBox box, bool clear)
        {
            _clip = box;
            if (clear) Fill(box, ClearColour);
        }
        public void EndRegion() => _clip = new ScreenBox(0, 0, _width, _height);
        public bool TakeSnapshot(ReadOnlySpan<ScreenBox> boxes)
        {
            Assert.False(KeepsFrame, "a snapshot taken of a screen that keeps its frame");
            if (boxes.IsEmpty)
            {
                WholeTakes++;
                Pixels.CopyTo(_snapshot, 0);
            }
            foreach (var b in boxes)
                for (int y = b.Y0; y < b.Y1; y++)
                    Array.Copy(Pixels, y * _width + b.X0, _snapshot, y * _width + b.X0, b.Width);
            return true;
        }
        long[]? _under;
        public int UnderPuts;
        public bool TakeUnder()
        {
            _under = (long[])Pixels.Clone();
            return true;
        }
        public void PutUnder()
        {
            UnderPuts++;
            _under!.CopyTo(Pixels, 0);
        }
        void Fill(ScreenBox b, long value)
        {
            for (int y = b.Y0; y < b.Y1; y++) Array.Fill(Pixels, value, y * _width + b.X0, b.Width);
        }

        /// <summary>The frame drawn whole on a screen of its own.</summary>
        public long[] Whole(IEnumerable<Stamp> draws)
        {
            var fresh = new Screen(_width, _height) { ClearColour = ClearColour };
            fresh.Clear();
            foreach (var d in draws) fresh.Issue(d);
            return fresh.Pixels;
        }
    }

    static void Frame(DamageRedraw<Stamp> redraw, List<Stamp> draws, int width, int height, bool comparable = true)
    {
        redraw.Begin(width, height);
        foreach (var d in draws) redraw.Submit(d, d.Box);
        redraw.End(comparable);
    }

    static Stamp At(int mark, int x, int y, int w, int h) => new(mark, new ScreenBox(x, y, x + w, y + h));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_frame_shows_its_own_draws_whatever_moved_appeared_or_went(bool screenKeepsFrame)
    {
        const int W = 96, H = 128;
        var screen = new Screen(W, H, screenKeepsFrame);
        var redraw = new DamageRedraw<Stamp>(screen);
        var random = new Random(17);
        // A board: backdrop, cells, pieces that move now and then (a whole column at once in a cascade, some
        // leaving, some coming, one drawn out of order), a label that changes, now and then a fade over all, a
        // new clear colour, a new screen size.
        var pieces = Enumerable.Range(0, 36).Select(i => At(1000 + i, 8 + i % 6 * 13, 20 + i / 6 * 13, 12, 12)).ToList();
        int width = W, height = H, label = 0, fadeUntil = -1;
        for (int frame = 0; frame < 2500; frame++)
        {
            int roll = random.Next(100);
            if (roll < 30)
            {
                int i = random.Next(pieces.Count);
                pieces[i] = pieces[i] with { Box = Moved(pieces[i].Box, random.Next(-3, 4), random.Next(-3, 4)) };
            }
            else if (roll < 34)
                for (int i = random.Next(6); i < pieces.Count; i += 6)
                    pieces[i] = pieces[i] with { Box = Moved(pieces[i].Box, 0, 2) };
            else if (roll < 37 && pieces.Count > 20) pieces.RemoveAt(random.Next(pieces.Count));
            else if (roll < 40) pieces.Insert(random.Next(pieces.Count + 1), At(5000 + frame, random.Next(-10, W), random.Next(-10, H), random.Next(1, 20), random.Next(1, 20)) with { Opaque = random.Next(3) == 0 });
            else if (roll < 42 && pieces.Count > 1)
            {
                var p = pieces[0];
                pieces.RemoveAt(0);
                pieces.Add(p);
            }
            else if (roll < 45) label++;
            else if (roll == 45) fadeUntil = frame + random.Next(3, 30);
            bool comparable = true;
            if (frame % 700 == 350)
            {
                screen.ClearColour++;
                comparable = false;
            }
            if (frame % 1100 == 1000)
            {
                (width, height) = width == W ? (W - 16, H - 8) : (W, H);
                screen.Resize(width, height);
            }
            // The backdrop hides all under it on most frames (it is then drawn over the clear colour no more).
            var draws = new List<Stamp> { At(1, 0, 0, width, height) with { Opaque = frame % 500 < 400 } };
            for (int c = 0; c < 36; c++) draws.Add(At(100 + c, 7 + c % 6 * 13, 19 + c / 6 * 13, 14, 14));
            draws.AddRange(pieces);
            draws.Add(At(9000 + label, 4, 2, 30 + label % 7, 9));
            if (frame < fadeUntil) draws.Add(At(20000 + frame, 0, 0, width, height));
            Frame(redraw, draws, width, height, comparable);
            Assert.Equal(screen.Whole(draws), screen.Pixels);
        }
        var (partial, whole, _) = redraw.Counts;
        Assert.True(partial > 0 && partial > 3 * whole, $"{partial} frames in part, {whole} whole");
        Assert.True(redraw.UnderCounts.Put > 0, "no frame drawn whole began from what lay under the last");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_over_a_still_board_begins_each_frame_from_the_board_and_from_nothing_once_anything_else_changed(bool screenKeepsFrame)
    {
        const int W = 40, H = 40;
        var screen = new Screen(W, H, screenKeepsFrame);
        var redraw = new DamageRedraw<Stamp>(screen);
        var board = Enumerable.Range(0, 8).Select(i => At(10 + i, 0, 0, W, H)).ToList();
        int puts = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            bool comparable = frame != 6;
            if (!comparable) screen.ClearColour++;
            // The fade changes all over the screen every frame: each is drawn whole.
            var draws = board.Append(At(100 + frame, 0, 0, W, H)).ToList();
            Frame(redraw, draws, W, H, comparable);
            Assert.Equal(screen.Whole(draws), screen.Pixels);
            bool fromUnder = screen.UnderPuts > puts;
            puts = screen.UnderPuts;
            Assert.True(fromUnder == frame is not (0 or 1 or 6 or 7), $"frame {frame} {(fromUnder ? "began" : "did not begin")} from the board");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_is_drawn_again_from_the_draw_that_hides_it_not_from_the_copy_under_a_frame_drawn_whole(bool screenKeepsFrame)
    {
        // A copy blitted into a box in the middle of a frame costs the software renderer more than drawing the
        // box's few layers again.
        const int W = 40, H = 40;
        var screen = new Screen(W, H, screenKeepsFrame);
        var redraw = new DamageRedraw<Stamp>(screen);
        // An opaque backdrop and a board of layers all over the screen, then a fade: the frames drawn whole keep a copy of the board.
        var board = new List<Stamp> { At(1, 0, 0, W, H) with { Opaque = true } };
        board.AddRange(Enumerable.Range(0, 4).Select(i => At(10 + i, 0, 0, W, H)));
        for (int frame = 0; frame < 30; frame++)
        {
            // The fade ends at frame 4; from then on only a small piece moves.
            var draws = board.Append(At(100 + Math.Min(frame, 4), 0, 0, W, H)).Append(At(500, frame % 7, 30, 3, 3)).ToList();
            int puts = screen.UnderPuts, issued = screen.Issued;
            long partial = redraw.Counts.Partial;
            Frame(redraw, draws, W, H);
            Assert.Equal(screen.Whole(draws), screen.Pixels);
            if (redraw.Counts.Partial == partial) continue;
            Assert.Equal(puts, screen.UnderPuts);
            // The box: the backdrop, the board's layers, the fade and the piece.
            Assert.Equal(draws.Count, screen.Issued - issued);
        }
        Assert.True(redraw.UnderCounts.Taken > 0, "no copy of the board was taken");
        Assert.True(redraw.Counts.Partial > 20, $"{redraw.Counts.Partial} frames drawn in part");
    }

    [Fact]
    public void A_frame_drawn_whole_by_choice_skips_the_clear_and_the_draws_an_opaque_one_hides()
    {
        const int W = 20, H = 20;
        var screen = new Screen(W, H);
        var redraw = new DamageRedraw<Stamp>(screen) { Partial = false };
        var draws = new List<Stamp> { At(1, 0, 0, W, H), At(2, 0, 0, W, H) with { Opaque = true }, At(3, 2, 2, 5, 5) };
        for (int frame = 0; frame < 3; frame++)
        {
            screen.ClearColour = 77 + frame;
            int issued = screen.Issued;
            Frame(redraw, draws, W, H);
            Assert.Equal(screen.Whole(draws), screen.Pixels);
            Assert.Equal(2, screen.Issued - issued);
        }
    }

    static ScreenBox Moved(ScreenBox b, int dx, int dy) => new(b.X0 + dx, b.Y0 + dy, b.X1 + dx, b.Y1 + dy);

    [Fact]
    public void A_frame_not_comparable_with_the_last_or_on_a_new_screen_size_never_shows_the_snapshot()
    {
        var screen = new Screen(40, 40);
        var redraw = new DamageRedraw<Stamp>(screen);
        var board = Enumerable.Range(0, 20).Select(i => At(i, i, i, 10, 10)).ToList();
        Frame(redraw, board, 40, 40);
        Frame(redraw, board, 40, 40);
        Assert.Equal(1, screen.Puts);

        screen.ClearColour = 7;
        Frame(redraw, board, 40, 40, comparable: false);
        Assert.Equal(1, screen.Puts);
        Assert.Equal(screen.Whole(board), screen.Pixels);

        Frame(redraw, board, 40, 40);
        Assert.Equal(2, screen.Puts);
        Frame(redraw, board, 30, 40);
        Assert.Equal(2, screen.Puts);
    }

    [Fact]
    public void While_frames_change_everywhere_no_whole_snapshot_is_wasted_and_a_still_frame_takes_one_at_once()
    {
        var screen = new Screen(20, 20);
        var redraw = new DamageRedraw<Stamp>(screen);
        // A fade (or the map scrolling): every frame new all over.
        for (int frame = 0; frame < 100; frame++) Frame(redraw, [At(frame, 0, 0, 20, 20)], 20, 20);
        Assert.Equal(0, screen.WholeTakes);
        Frame(redraw, [At(1, 0, 0, 20, 20)], 20, 20);
        Frame(redraw, [At(1, 0, 0, 20, 20)], 20, 20);
        Assert.Equal(1, screen.WholeTakes);
        int puts = screen.Puts;
        Frame(redraw, [At(1, 0, 0, 20, 20), At(2, 3, 3, 2, 2)], 20, 20);
        Assert.Equal(puts + 1, screen.Puts);
        Assert.Equal([new ScreenBox(3, 3, 5, 5)], redraw.LastRegions.ToArray());

        // Frames the draws cannot compare (new pixels every time): a snapshot now and then, to start from.
        for (int frame = 0; frame < 120; frame++) Frame(redraw, [At(frame, 0, 0, 20, 20)], 20, 20, comparable: false);
        Assert.InRange(screen.WholeTakes - 1, 1, 120 / DamageRedraw<Stamp>.WholeSnapshotEvery + 1);
    }

    [Fact]
    public void The_alignment_keeps_a_longest_common_run_of_equal_draws_in_order()
    {
        var random = new Random(3);
        var scratch = new DamageRedraw<int>.Scratch();
        for (int round = 0; round < 400; round++)
        {
            // Few distinct draws, so equal ones recur and the alignment has choices to get wrong; now and then
            // one the other side lacks.
            int Draw() => random.Next(8) == 0 ? 100 + random.Next(1000) : random.Next(5);
            var a = Enumerable.Range(0, random.Next(0, 40)).Select(_ => Draw()).ToList();
            var b = random.Next(3) == 0
                ? Enumerable.Range(0, random.Next(0, 40)).Select(_ => Draw()).ToList()
                : a.Where(_ => random.Next(6) != 0).Select(x => random.Next(8) == 0 ? Draw() : x).ToList();
            var keptA = new bool[a.Count];
            var keptB = new bool[b.Count];
            Assert.True(DamageRedraw<int>.Align(a, b, a, b, keptA, keptB, scratch));
            var runA = a.Where((_, i) => keptA[i]).ToList();
            var runB = b.Where((_, i) => keptB[i]).ToList();
            Assert.Equal(runA, runB);
            Assert.Equal(Lcs(a, b), runA.Count);
        }
    }

    static int Lcs(List<int> a, List<int> b)
    {
        var t = new int[a.Count + 1, b.Count + 1];
        for (int i = 1; i <= a.Count; i++)
            for (int j = 1; j <= b.Count; j++)
                t[i, j] = a[i - 1] == b[j - 1] ? t[i - 1, j - 1] + 1 : Math.Max(t[i - 1, j], t[i, j - 1]);
        return t[a.Count, b.Count];
    }

    [Fact]
    public void Joined_boxes_cover_every_pixel_of_the_damage_in_at_most_the_allowed_number()
    {
        var random = new Random(9);
        for (int round = 0; round < 200; round++)
        {
            var boxes = Enumerable.Range(0, random.Next(1, 60)).Select(_ =>
            {
                int x = random.Next(500), y = random.Next(900);
                return new ScreenBox(x, y, x + random.Next(1, 80), y + random.Next(1, 80));
            }).ToList();
            var joined = new List<ScreenBox>(boxes);
            DamageRedraw<int>.Merge(joined);
            Assert.InRange(joined.Count, 1, DamageRedraw<int>.MaxBoxes);
            foreach (var b in boxes)
                Assert.Contains(joined, j => j.X0 <= b.X0 && j.Y0 <= b.Y0 && j.X1 >= b.X1 && j.Y1 >= b.Y1);
        }
    }
}
