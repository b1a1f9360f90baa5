/*
 * Checks PrivateFolder.ForCurrentUser against real folders, links and modes on Linux; elsewhere
 * the tests return at once and pass. Each test gets two fresh temporary folders, one as the shared
 * parent and one as another user's property. The first test takes the expected name when it is
 * free, the second occupies that name before the call and expects a different folder under the
 * same parent.
 */
using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>The data folder used when there is no home folder lives in the shared temporary folder.</summary>
public sealed class PrivateFolderTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("tilefall-shared-").FullName;
    readonly string _theirs = Directory.CreateTempSubdirectory("tilefall-theirs-").FullName;

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        Directory.Delete(_theirs, recursive: true);
    }

    /// <summary>
    /// The kernel's line holds tab-separated ids after the label: real, effective, saved, file
    /// system. Index 0 is "Uid:", so index 2 is the effective id, the one that owns newly created
    /// files.
    /// </summary>
    static string Uid() => File.ReadLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t', StringSplitOptions.RemoveEmptyEntries)[2];

    string Expected => Path.Combine(_root, "tilefall-" + Uid());

    [Fact]
    public void A_new_folder_is_per_user_and_closed_to_others_and_is_kept_for_the_next_run()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = PrivateFolder.ForCurrentUser(_root, "tilefall");

        Assert.Equal(Expected, dir);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        // The second call finds the folder already there and must accept it, or saved data would
        // be lost to each new run.
        Assert.Equal(dir, PrivateFolder.ForCurrentUser(_root, "tilefall"));
    }

    public static TheoryData<string> Planted => new() { "link to their folder", "dangling link", "folder open to all", "folder of another user" };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_name_planted_by_someone_else_is_not_used(string planted)
    {
        if (!OperatingSystem.IsLinux()) return;
        switch (planted)
        {
            case "link to their folder": Directory.CreateSymbolicLink(Expected, _theirs); break;
            // The target does not exist, so creating a folder through the link would make "later"
            // inside the other folder; the last assertion would see it.
            case "dangling link": File.CreateSymbolicLink(Expected, Path.Combine(_theirs, "later")); break;
            case "folder open to all":
                Directory.CreateDirectory(Expected);
                // 0x1FF is octal 777. It is set after creation because the process's umask would
                // take bits off a mode given at creation.
                File.SetUnixFileMode(Expected, (UnixFileMode)0x1FF);
                break;
            case "folder of another user":
                if (Uid() != "0") return; // only root can give a folder away
                // The mode is already the accepted one, so only the owner can be the reason for
                // turning this folder down.
                Directory.CreateDirectory(Expected, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                System.Diagnostics.Process.Start("chown", ["65534", Expected])!.WaitForExit();
                break;
        }

        var dir = PrivateFolder.ForCurrentUser(_root, "tilefall");

        Assert.NotEqual(Expected, dir);
        Assert.StartsWith(_root + Path.DirectorySeparatorChar, dir);
        Assert.True(Directory.Exists(dir) && new DirectoryInfo(dir).LinkTarget == null);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_theirs));
    }
}
