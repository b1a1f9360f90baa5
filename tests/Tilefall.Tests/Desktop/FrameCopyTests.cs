using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>A frame begun from a copy of the screen must still show exactly the frame's own draws, in order.</summary>
public class FrameCopyTests
{
    /// <summary>A screen that remembers what was drawn on it; a copy remembers the screen.</summary>
    sealed class Screen : IFrameCopyTarget<int>
    {
        public readonly List<int> Shown = new();
        List<int> _copy = new();
        public int Copies, Puts;
        public void Issue(in int draw) => Shown.Add(draw);
        public void PutCopy()
        {
            Shown.AddRange(_copy);
            Puts++;
        }
        public bool MakeCopy()
        {
            _copy = new List<int>(Shown);
            Copies++;
            return true;
        }
    }

    static List<int> Frame(Screen screen, FrameCopy<int> copy, IEnumerable<int> draws, bool comparable = true)
    {
        screen.Shown.Clear();
        copy.Begin(comparable);
        foreach (int d in draws) copy.Submit(d);
        copy.End();
        return screen.Shown;
    }

    [Fact]
    public void Frames_that_keep_or_change_their_beginning_always_show_their_own_draws()
    {
        var screen = new Screen();
        var copy = new FrameCopy<int>(screen);
        var random = new Random(5);
        // A board: 40 unchanging draws, then pieces that now and then move, sometimes from the first one on,
        // sometimes the whole frame at rest; once in a while a new scene changes everything.
        var pieces = Enumerable.Range(100, 30).ToArray();
        for (int frame = 0; frame < 3000; frame++)
        {
            if (random.Next(8) == 0) pieces[random.Next(pieces.Length)] += 1000;
            if (frame % 10 == 0) pieces[0] += 1000; // the first piece after the board, right where the copy ends
            var prefix = frame % 900 < 20 ? Enumerable.Range(frame % 900, 40) : Enumerable.Range(0, 40);
            var draws = prefix.Concat(pieces.Take(random.Next(10) == 0 ? random.Next(pieces.Length) : pieces.Length)).ToList();
            bool comparable = frame % 1300 != 0;
            Assert.Equal(draws, Frame(screen, copy, draws, comparable));
        }
        // The copy was used, and not made every time it was given up.
        Assert.True(screen.Puts > 1500, $"the copy stood in for {screen.Puts} frames");
        Assert.InRange(screen.Copies, 2, 3000 / FrameCopy<int>.EveryFrames + 1);
    }

    [Fact]
    public void A_frame_shorter_than_the_copy_or_a_new_screen_never_shows_the_copy()
    {
        var screen = new Screen();
        var copy = new FrameCopy<int>(screen);
        var board = Enumerable.Range(0, 50).ToList();
        for (int i = 0; i < FrameCopy<int>.SteadyFrames + FrameCopy<int>.EveryFrames; i++) Frame(screen, copy, board);
        Assert.Equal(50, copy.CopiedDraws);
        Assert.Equal(board, Frame(screen, copy, board));
        int puts = screen.Puts;
        Assert.True(puts > 0);

        Assert.Equal(board.Take(30), Frame(screen, copy, board.Take(30)));
        Assert.Equal(board, Frame(screen, copy, board));
        Assert.Equal(puts, screen.Puts);

        for (int i = 0; i < FrameCopy<int>.SteadyFrames + FrameCopy<int>.EveryFrames; i++) Frame(screen, copy, board);
        puts = screen.Puts;
        Assert.Equal(board, Frame(screen, copy, board, comparable: false));
        Assert.Equal(puts, screen.Puts);
        Assert.Equal(0, copy.CopiedDraws);
    }
}
