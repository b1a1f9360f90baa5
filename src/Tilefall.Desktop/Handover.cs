using System.Runtime.ExceptionServices;

namespace Tilefall.Desktop;

/// <summary>
/// Builds something on a thread of its own while the caller goes on, and hands it over with a real join: what
/// that thread wrote is visible to the caller after <see cref="Join"/>, and an exception it raised is raised
/// again from <see cref="Join"/>, unchanged, as if the work had run on the caller's thread.
/// </summary>
sealed class Handover<T>
{
    readonly Thread _thread;
    T? _result;
    ExceptionDispatchInfo? _failure;

    internal Handover(Func<T> build, string name)
    {
        // As deep a stack as the main thread's, since the work would otherwise have run there.
        _thread = new Thread(() =>
        {
            try { _result = build(); }
            catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
        }, 8 << 20)
        { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>Waits for the thread to end; its result, or its exception raised here.</summary>
    public T Join()
    {
        _thread.Join();
        _failure?.Throw();
        return _result!;
    }
}

static class Handover
{
    public static Handover<T> Start<T>(Func<T> build, string name = "handover") => new(build, name);
}
