namespace Tilefall;

/// <summary>The line form the content's settings files share: words split by blanks, <c>#</c> to the end of a line a comment, empty lines skipped.</summary>
public static class SettingsLines
{
    /// <summary>Each line that holds words, with its number from 1.</summary>
    public static IEnumerable<(int Number, string[] Words)> Of(string text)
    {
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[])[' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) yield return (n + 1, words);
        }
    }
}
