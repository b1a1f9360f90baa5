using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tilefall.Desktop;
using Tilefall.Engine;

namespace Tilefall.Tests.Desktop;

/// <summary>The window and sound libraries' own messages go to the log, and to the terminal only with --verbose.</summary>
public class NativeMessagesTests
{
    [DllImport("libc", EntryPoint = "write")]
    static extern nint Write(int fd, byte[] bytes, nint count);

    /// <summary>What a C library does: it writes to the process's standard error itself, past the runtime.</summary>
    static void PrintAsALibrary(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal(bytes.Length, (int)Write(2, bytes, bytes.Length));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_libraries_print_reaches_the_log_and_the_terminal_only_when_verbose(bool verbose)
    {
        if (OperatingSystem.IsWindows()) return;
        var terminalOut = new StringWriter();
        var terminalError = new StringWriter();
        var messages = new NativeMessages(verbose, terminalOut, terminalError);
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        Assert.True(messages.CaptureStandardError());
        try
        {
            // Before the log has its file, as the sound library's first lines do, and after.
            PrintAsALibrary("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\nALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\n");
            messages.FromRaylib(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            messages.UseLog(log);
            messages.FromRaylib(TraceLogLevel.Info, "DISPLAY: Device initialized successfully");
            PrintAsALibrary("MESA: warning: a late word\n");
        }
        finally { messages.Dispose(); }

        // The two kinds come on two threads; each keeps its own order.
        Assert.Equal(
        [
            (LogLevel.Warning, "native: ALSA lib confmisc.c:855:(parse_card) cannot find card '0'"),
            (LogLevel.Warning, "native: ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default"),
            (LogLevel.Warning, "raylib: AUDIO: Failed to initialize playback device"),
            (LogLevel.Info, "raylib: DISPLAY: Device initialized successfully"),
            (LogLevel.Warning, "native: MESA: warning: a late word"),
        ], lines.Lines.OrderBy(l => !l.Message.StartsWith("native: ALSA", StringComparison.Ordinal)).ThenBy(l => l.Message.StartsWith("native: MESA", StringComparison.Ordinal)));
        if (verbose)
        {
            Assert.Equal("WARNING: AUDIO: Failed to initialize playback device\nINFO: DISPLAY: Device initialized successfully\n", terminalOut.ToString().ReplaceLineEndings("\n"));
            Assert.Equal("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\nALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\nMESA: warning: a late word\n",
                terminalError.ToString().ReplaceLineEndings("\n"));
        }
        else
        {
            Assert.Equal("", terminalOut.ToString());
            Assert.Equal("", terminalError.ToString());
        }
    }
}
