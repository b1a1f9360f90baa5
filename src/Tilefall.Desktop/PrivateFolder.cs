using System.Globalization;
using System.Runtime.InteropServices;

namespace Tilefall.Desktop;

/// <summary>
/// A folder of this user's own under a shared one such as /tmp, where anyone may have planted a link or a folder
/// of theirs under the name we would pick.
/// </summary>
static class PrivateFolder
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// <paramref name="root"/>/NAME-UID, made readable by this user only. An existing one is used only when it is a
    /// real folder (not a link), owned by this user and closed to everyone else; otherwise a new folder with a
    /// random name is made (progress then lasts for this run only, which beats handing it to someone else).
    /// </summary>
    public static string ForCurrentUser(string root, string name)
    {
        // Windows gives every user a temporary folder of their own.
        if (OperatingSystem.IsWindows()) return Path.Combine(root, name);
        if (!OperatingSystem.IsLinux()) return Fresh(root, name);

        uint uid = geteuid();
        string path = Path.Combine(root, $"{name}-{uid.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            if (!Path.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.CreateDirectory(path, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return IsOwnPrivateFolder(path, uid) ? path : Fresh(root, $"{name}-{uid.ToString(CultureInfo.InvariantCulture)}");
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string Fresh(string root, string prefix)
    {
        // An unguessable name, made with owner-only access. If even that fails, the caller's writes will fail
        // and be reported like those of any folder that cannot be written.
        var dir = Path.Combine(root, $"{prefix}-{Guid.NewGuid():N}");
        try { Directory.CreateDirectory(dir, OwnerOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return dir;
    }

    /// <summary>The entry itself (links not followed) is a folder, owned by <paramref name="uid"/>, open to no one else.</summary>
    internal static unsafe bool IsOwnPrivateFolder(string path, uint uid)
    {
        // statx has one layout on every architecture, unlike struct stat.
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
        const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8;
        byte* buf = stackalloc byte[256];
        try
        {
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxMode | StatxUid, buf) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        uint owner = *(uint*)(buf + 20);
        ushort mode = *(ushort*)(buf + 28);
        const int TypeMask = 0xF000, Directory_ = 0x4000;
        return (mode & TypeMask) == Directory_ && owner == uid && (mode & 0x3F) == 0;
    }

    [DllImport("libc")]
    static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buf);
}
