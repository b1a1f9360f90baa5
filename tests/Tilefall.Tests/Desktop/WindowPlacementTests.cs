using Tilefall.Desktop;
using Tilefall.Engine;

namespace Tilefall.Tests.Desktop;

/// <summary>The window's size on the screen it opens on, and where it was left.</summary>
public class WindowPlacementTests
{
    static readonly ScreenArea Laptop = new(0, 0, 1366, 768), Tall = new(0, 0, 1920, 1200), Retina = new(0, 0, 2880, 1800);

    public static TheoryData<ScreenArea, float, int, int> Fits => new()
    {
        { Tall, 1f, 540, 960 },          // room enough: the size asked for
        { Laptop, 1f, 387, 688 },        // 768 less the margin is 688 high, at the same shape
        { Retina, 2f, 968, 1720 },       // twice the pixels, then held to the screen
        { new ScreenArea(0, 0, 3840, 2160), 1.5f, 810, 1440 },
        { new ScreenArea(0, 0, 300, 300), 1f, 180, 320 }, // never below the smallest window the game lays out in
        { Tall, float.NaN, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_window_opens_at_its_size_at_the_screen_s_scale_or_smaller_to_fit_at_the_same_shape(ScreenArea screen, float scale, int width, int height) =>
        Assert.Equal((width, height), WindowPlacement.Fit(540, 960, scale, screen));

    [Theory]
    [InlineData(100, 30, true)]
    [InlineData(3220, 30, false)]     // only 66 pixels of it on the second screen
    [InlineData(-250, 30, true)]      // its right part is enough to take hold of
    [InlineData(-300, 30, false)]     // 87 pixels are not
    [InlineData(100, -5, false)]      // its title bar above the screen
    [InlineData(1500, 100, true)]     // on the second screen
    [InlineData(3400, 100, false)]    // on a screen no longer there
    public void A_remembered_place_is_used_only_while_its_title_bar_is_on_a_screen(int x, int y, bool used)
    {
        var screens = new[] { Laptop, new ScreenArea(1366, 0, 1920, 1080) };
        Assert.Equal(used, WindowPlacement.OnAScreen(new Placement(x, y, 387, 688, false), screens));
    }

    [Fact]
    public void The_placement_is_kept_in_the_data_folder_and_a_damaged_one_is_none()
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-window-").FullName;
        try
        {
            Assert.Null(WindowPlacement.Read(dir));
            var kept = new Placement(-20, 44, 400, 711, true);
            WindowPlacement.Write(dir, kept, new Log());
            Assert.Equal(kept, WindowPlacement.Read(dir));
            foreach (var damaged in new[] { "x=1\ny=2\nwidth=400\n", "x=1\ny=2\nwidth=10\nheight=711\n", "x=1\ny=2\nwidth=400\nheight=99999\n", "garbage" })
            {
                File.WriteAllText(WindowPlacement.File(dir), damaged);
                Assert.Null(WindowPlacement.Read(dir));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
