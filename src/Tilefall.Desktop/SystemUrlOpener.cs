using System.ComponentModel;
using System.Diagnostics;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>Opens web addresses in the user's browser. Never through a command string: the address is one argument.</summary>
sealed class SystemUrlOpener(Log log) : IUrlOpener
{
    public void Open(Uri address)
    {
        // The engine already refuses other schemes; checked again since this one starts a process.
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open \"{address}\": only http and https addresses are opened.");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfo(address));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {address.AbsoluteUri}: {e.Message}");
        }
    }

    internal static ProcessStartInfo StartInfo(Uri address)
    {
        // Windows' "start" lives inside cmd.exe, which would parse the address; the shell-execute call it
        // makes is used directly instead, with the address as the whole file name.
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
