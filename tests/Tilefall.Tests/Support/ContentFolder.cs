namespace Tilefall.Tests.Support;

/// <summary>A content folder of one's own (levels and goal lists) in a temporary directory, deleted with it.</summary>
sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("tilefall-content-").FullName;

    public ContentFolder()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Levels"));
        Directory.CreateDirectory(Path.Combine(Root, "Targets"));
    }

    /// <summary>Level <paramref name="number"/>'s text and its goal list.</summary>
    public ContentFolder Level(int number, string level, string goals)
    {
        File.WriteAllText(Path.Combine(Root, "Levels", $"{number}.txt"), level);
        File.WriteAllText(Path.Combine(Root, "Targets", $"Level{number}.txt"), goals);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
