/*
 * Writes an array of colour numbers as one space-separated line and reads it back. I/O errors are
 * logged as warnings in both directions, so a failed save or load does not stop the caller.
 */
using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Developer tool: keeps the piece colours of a board in a text file of the data folder.</summary>
public static class BoardSnapshot
{
    static string FilePath => Path.Combine(Application.persistentDataPath, "board-snapshot.txt");

    public static void Save(int[] colours)
    {
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            // Replaces the previous snapshot; just one is kept.
            File.WriteAllText(FilePath, string.Join(' ', colours.Select(c => c.ToString(CultureInfo.InvariantCulture))));
        }
        catch (IOException e) { Debug.LogWarning("Board snapshot not saved: " + e.Message); }
    }

    public static int[]? Load()
    {
        try
        {
            // Null means no snapshot, whereas an empty file gives an empty array.
            if (!File.Exists(FilePath)) return null;
            var parts = File.ReadAllText(FilePath).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var result = new int[parts.Length];
            // An unreadable entry becomes -1 and keeps its place: "3 x 5" loads as 3, -1, 5.
            for (int i = 0; i < parts.Length; i++)
                result[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;
            return result;
        }
        catch (IOException e)
        {
            Debug.LogWarning("Board snapshot not read: " + e.Message);
            return null;
        }
    }
}
