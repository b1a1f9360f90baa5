using System.Runtime.InteropServices;

namespace Tilefall.Engine;

/// <summary>
/// Flushes a folder's entries to disk, so a file renamed into it survives a power cut. .NET opens no folders as
/// files, so this calls the C library directly on Unix; Windows journals renames itself.
/// </summary>
public static class FolderSync
{
    /// <returns>False when the folder could not be flushed (or the system has no way to).</returns>
    public static bool Flush(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            int fd = Open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
