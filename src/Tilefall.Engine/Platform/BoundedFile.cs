namespace Tilefall.Engine;

/// <summary>
/// Reads files whose size is not trusted (content, override folders, preferences): never more than a limit, so a
/// file linked to a device or grown by mistake cannot exhaust memory or hang the reader.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file, or <see cref="InvalidDataException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="IOException">It cannot be opened or read (also a broken link).</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // A regular file says its size up front; devices and pipes say 0 and are read up to the limit.
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[Math.Min(maxBytes + 1L, stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : 64 * 1024)];
        int total = 0;
        while (true)
        {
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
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    static InvalidDataException TooLarge(string path, int maxBytes) =>
        new($"{Path.GetFileName(path)} is larger than {FormatBytes(maxBytes)}");

    /// <summary>A size for messages: "4 MiB" or "64 KiB" when it is a whole number of those, else "1000 bytes".</summary>
    public static string FormatBytes(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";
}
