using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>A frame is drawn in part over the screen only while the screen is known to hold the last frame.</summary>
public class ScreenWatchTests
{
    /// <summary>What the driver does with the screen after the window's size changed.</summary>
    public enum AfterResize { Keeps, NewBufferTwoFramesLater, NeverKeeps }

    [Theory]
    [InlineData(AfterResize.Keeps)]
    [InlineData(AfterResize.NewBufferTwoFramesLater)]
    [InlineData(AfterResize.NeverKeeps)]
    public void After_a_size_change_frames_are_drawn_whole_until_the_screen_is_known_again(AfterResize driver)
    {
        var watch = new ScreenWatch(RedrawMode.Auto);
        int side = 8, resizedAt = 40;
        var screen = new byte[side * side];
        byte[]? lastEnd = null;
        int? knownAt = null;
        bool keptBefore = false;
        for (int frame = 0; frame < 400; frame++)
        {
            if (frame == resizedAt)
            {
                side = 10;
                screen = Garbage(side, frame);
            }
            if (driver == AfterResize.NewBufferTwoFramesLater && frame == resizedAt + 2) screen = Garbage(side, frame);
            watch.Sized(side, side);
            // The renderer's first frame, and the first at a new size, are drawn whole whatever it knows.
            bool newSize = frame == 0 || frame == resizedAt;
            if (watch.Looking && !newSize) watch.Started(screen);
            else watch.Unread();
            bool overTheScreen = watch.Partial && watch.Keeps && !newSize;
            if (overTheScreen)
                Assert.True(screen.AsSpan().SequenceEqual(lastEnd), $"frame {frame} drawn in part over a screen that lost the last frame");
            if (frame < resizedAt) keptBefore |= watch.Keeps;
            else if (knownAt == null)
            {
                if (watch.Partial) knownAt = frame;
                else Assert.False(watch.Keeps);
            }
            // Every frame a picture of its own.
            Array.Fill(screen, (byte)(frame % 250 + 1));
            screen[frame % screen.Length] = 0;
            if (watch.Looking && !newSize) watch.Ended(screen);
            watch.FrameEnded();
            lastEnd = screen.ToArray();
            if (driver == AfterResize.NeverKeeps && frame >= resizedAt) screen = Garbage(side, frame + 1000);
        }
        Assert.True(keptBefore);
        // Whole frames for a while, then known again: kept, or drawn in part over a snapshot.
        Assert.NotNull(knownAt);
        Assert.InRange(knownAt.Value, resizedAt + 1, resizedAt + ScreenWatch.SettleFrames + 2 * KeptFrameCheck.Needed + 4);
        Assert.Equal(driver != AfterResize.NeverKeeps, watch.Keeps);
    }

    [Fact]
    public void Redraw_full_never_draws_in_part_nor_reads_the_screen()
    {
        var watch = new ScreenWatch(RedrawMode.Full);
        for (int frame = 0; frame < 50; frame++)
        {
            watch.Sized(8, 8);
            Assert.False(watch.Looking);
            Assert.False(watch.Partial);
            watch.FrameEnded();
        }
    }

    static byte[] Garbage(int side, int seed)
    {
        var b = new byte[side * side];
        new Random(seed).NextBytes(b);
        return b;
    }
}
