using System.Text.RegularExpressions;
using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

public class StartupTimingTests
{
    /// <summary>The line ends with what the runtime compiled so far, which is where a slip of the start-up habits shows.</summary>
    [Fact]
    public void The_start_up_line_names_the_methods_compiled_at_run_time()
    {
        var timing = new StartupTiming();
        timing.Mark("first frame");
        var m = Regex.Match(timing.Describe(), @"first frame \d+ ms, .*, compiled at run time (\d+) methods in (\d+\.\d) ms$");
        Assert.True(m.Success, timing.Describe());
        // This test process compiles at run time, so both figures are real readings.
        Assert.True(int.Parse(m.Groups[1].Value) > 0);
    }
}
