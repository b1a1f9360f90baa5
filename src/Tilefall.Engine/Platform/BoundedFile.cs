using System.Runtime.InteropServices;

namespace Tilefall.Engine;

/// <summary>What a path holds once links are followed.</summary>
public enum FileKind { Missing, Regular, Directory, Pipe, Device, Socket }

/// <summary>A file that is there but is not one to read: a pipe or a device, or a link that leads out of its folder.</summary>
public sealed class RefusedFileException(string message) : IOException(message);

/// <summary>
/// Reads files whose size is not trusted (content, override folders, preferences): never more than a limit, so a
/// file linked to a device or grown by mistake cannot exhaust memory or hang the reader.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file, or <see cref="InvalidDataException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    /// <param name="within">The folder the file must lie in once every link is followed; null for anywhere.</param>
    /// <exception cref="RefusedFileException">A named pipe, a device or a socket (which could block for ever or never end), or a file outside <paramref name="within"/>.</exception>
    /// <exception cref="IOException">It cannot be opened or read (also a broken link).</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes, string? within = null)
    {
        CheckReadable(path, within);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // A regular file says its size up front; one that says 0 (a kernel's own file) is read up to the limit.
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[Math.Min(maxBytes + 1L, stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : 64 * 1024)];
        int total = 0;
        while (true)
        {
            // A file that grows while it is read is still read only up to the limit.
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The file as UTF-8 text (a byte order mark is dropped), within the limit.</summary>
    public static string ReadAllText(string path, int maxBytes, string? within = null)
    {
        var bytes = ReadAllBytes(path, maxBytes, within);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Throws <see cref="RefusedFileException"/> for what <see cref="ReadAllBytes"/> refuses; a missing file or a
    /// folder passes, for opening it to say so.
    /// </summary>
    public static void CheckReadable(string path, string? within = null)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing) return;
        string name = Path.GetFileName(path);
        string? what = kind switch
        {
            FileKind.Pipe => "a named pipe",
            FileKind.Device => "a device",
            FileKind.Socket => "a socket",
            _ => null,
        };
        if (what != null) throw new RefusedFileException($"{name} is {what}, not a file");
        // Said by name only: what the link leads to is none of the folder's business (nor of the message's).
        if (within != null && !IsInside(path, within))
            throw new RefusedFileException($"{name} is linked to somewhere outside its folder");
    }

    /// <summary>Whether <paramref name="path"/>, with every link on the way followed, lies inside <paramref name="folder"/> (followed alike).</summary>
    public static bool IsInside(string path, string folder)
    {
        string? real = RealPath(path), realFolder = RealPath(folder);
        if (real == null || realFolder == null) return false;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return real.StartsWith(Path.TrimEndingDirectorySeparator(realFolder) + Path.DirectorySeparatorChar, comparison);
    }

    /// <summary>
    /// The absolute path with every link resolved, component by component (a linked folder on the way counts too);
    /// null for a loop of links. A missing part is kept as written.
    /// </summary>
    public static string? RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full)!;
        var rest = new Stack<string>(Parts(full[root.Length..]).Reverse());
        string done = root;
        for (int hops = 0; rest.Count > 0;)
        {
            string part = rest.Pop();
            if (part == ".") continue;
            if (part == "..") { done = Path.GetDirectoryName(done) ?? root; continue; }
            string next = Path.Combine(done, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (IOException) { target = null; }
            catch (UnauthorizedAccessException) { target = null; }
            if (target == null) { done = next; continue; }
            if (++hops > 40) return null;
            foreach (var p in Parts(target).Reverse()) rest.Push(p);
            if (Path.IsPathRooted(target)) done = Path.GetPathRoot(Path.GetFullPath(target))!;
        }
        return done;
    }

    static IEnumerable<string> Parts(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>What the path is, links followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        // .NET tells a folder from a file but not a file from a pipe or a device, so ask the runtime's own stat.
        var status = new byte[256];
        try
        {
            if (SystemNativeStat(path, status) != 0) return FileKind.Regular; // gone meanwhile: opening it says so
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.Regular;
        }
        int mode = BitConverter.ToInt32(status, 4) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Device, // character and block devices
        };
    }

    // The runtime's portable stat: its status record starts with the flags and the mode (S_IFMT bits as on Linux)
    // on every Unix it runs on.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    static InvalidDataException TooLarge(string path, int maxBytes) =>
        new($"{Path.GetFileName(path)} is larger than {FormatBytes(maxBytes)}");

    public static string FormatBytes(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";
}
