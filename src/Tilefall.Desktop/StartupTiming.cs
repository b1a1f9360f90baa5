using System.Diagnostics;
using System.Globalization;
using Tilefall;

namespace Tilefall.Desktop;

/// <summary>
/// Milestones of a start, in milliseconds since the process began (the runtime's own start included). Threads
/// that build parts of the game side by side mark their own milestones, so they are listed in the order reached.
/// </summary>
sealed class StartupTiming
{
    readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    readonly List<(string What, double At)> _marks = new();

    public double Now => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    public void Mark(string what)
    {
        lock (_marks) _marks.Add((what, Now));
    }

    public double? At(string what)
    {
        lock (_marks) return _marks.FindLast(m => m.What == what) is { What: not null } m ? m.At : null;
    }

    /// <summary>
    /// One line: each milestone, how long the art and the sound took on their own threads, and what the runtime
    /// compiled because the ahead-of-time images lacked it (all threads, so far).
    /// </summary>
    public string Describe()
    {
        var ic = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        lock (_marks)
            foreach (var m in _marks) parts.Add(string.Format(ic, "{0} {1:0} ms", m.What, m.At));
        parts.Add(string.Format(ic, "art {0:0} ms and sound {1:0} ms, side by side", GameContent.ArtTime.TotalMilliseconds, GameContent.SoundTime.TotalMilliseconds));
        parts.Add(string.Format(ic, "compiled at run time {0} methods in {1:0.0} ms",
            System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
        return "start-up: " + string.Join(", ", parts);
    }
}
