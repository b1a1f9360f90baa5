using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>The screen is taken to keep the last frame only when it does, whatever the driver does at a swap.</summary>
public class KeptFrameCheckTests
{
    /// <summary>What a driver's swap leaves to draw into next.</summary>
    public enum Swap { KeepsOne, TwoInTurn, ThreeInTurn, Cleared }

    /// <summary>What the frames show: new every frame, new every other frame, two pictures in turn, or one still picture.</summary>
    public enum Show { Moving, EveryOther, Blinking, Still }

    const int Slow = KeptFrameCheck.MaxFrames;

    [Theory]
    [InlineData(Swap.KeepsOne, Show.Moving, true, KeptFrameCheck.Needed + 3)]
    [InlineData(Swap.KeepsOne, Show.EveryOther, true, 2 * KeptFrameCheck.Needed + 4)]
    [InlineData(Swap.KeepsOne, Show.Still, false, Slow)]
    [InlineData(Swap.TwoInTurn, Show.Moving, false, 2)]
    [InlineData(Swap.TwoInTurn, Show.EveryOther, false, 3)]
    [InlineData(Swap.TwoInTurn, Show.Still, false, Slow)]
    [InlineData(Swap.ThreeInTurn, Show.Moving, false, 2)]
    [InlineData(Swap.ThreeInTurn, Show.Blinking, false, Slow)]
    [InlineData(Swap.Cleared, Show.Moving, false, 2)]
    public void Says_kept_only_when_every_frame_began_from_the_last_ones_pixels(Swap swap, Show show, bool kept, int answeredWithin)
    {
        var check = new KeptFrameCheck();
        var buffers = Enumerable.Range(0, swap switch { Swap.TwoInTurn => 2, Swap.ThreeInTurn => 3, _ => 1 }).Select(_ => new byte[64]).ToArray();
        int back = 0, read = 0;
        // The first frames go by unread, as the window's first does: every buffer has been drawn into.
        for (int frame = 0; frame < 2 * KeptFrameCheck.MaxFrames && check.Kept == null; frame++)
        {
            int shown = show switch { Show.Moving => frame, Show.EveryOther => frame / 2, Show.Blinking => frame % 2, _ => 0 };
            bool reading = frame >= 3;
            if (reading)
            {
                read++;
                check.Started(buffers[back]);
                if (check.Kept != null) break;
            }
            // Whatever the buffer held, the frame ends as its own picture.
            Array.Fill(buffers[back], (byte)(shown % 97 + 1));
            buffers[back][shown % 64] = (byte)(shown / 64 + 100);
            if (reading) check.Ended(buffers[back]);
            if (swap == Swap.Cleared) Array.Clear(buffers[back]);
            back = (back + 1) % buffers.Length;
        }
        Assert.Equal(kept, check.Kept);
        Assert.InRange(read, 1, answeredWithin);
        // Only a frame seen to begin from other pixels rules a second look out.
        Assert.Equal(answeredWithin < Slow && !kept, check.Refuted);
    }

    [Fact]
    public void A_new_size_or_a_frame_gone_by_unread_starts_over_without_a_verdict_either_way()
    {
        var check = new KeptFrameCheck();
        var screen = new byte[16];
        for (int frame = 0; frame < KeptFrameCheck.Needed + 1; frame++)
        {
            check.Started(screen);
            screen[0] = (byte)frame;
            check.Ended(screen);
        }
        Assert.Null(check.Kept);
        // Unread, the next frame begins from other pixels; so does a screen of a new size.
        check.Forget();
        screen[1] = 9;
        check.Started(screen);
        screen = new byte[32];
        check.Started(screen);
        Assert.Null(check.Kept);
        for (int frame = 0; frame < KeptFrameCheck.Needed + 3 && check.Kept == null; frame++)
        {
            check.Started(screen);
            screen[0] = (byte)(frame + 50);
            check.Ended(screen);
        }
        Assert.True(check.Kept);
    }
}
