namespace Tilefall.Engine;

/// <summary>
/// Typed integers, floats and texts by key. A key holds one type; reading it as another type
/// yields the caller's default. Changes reach storage only on <see cref="Save"/>.
/// </summary>
public interface IPreferences
{
    /// <summary>The integer stored at <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float stored at <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds another type (an integer is not converted).</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>The text stored at <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores an integer at <paramref name="key"/>, replacing whatever was there, of any type; kept only in memory until <see cref="Save"/>.</summary>
    void SetInt(string key, int value);
    /// <summary>Stores a float at <paramref name="key"/>, replacing whatever was there; kept only in memory until <see cref="Save"/>.</summary>
    void SetFloat(string key, float value);
    /// <summary>Stores a text at <paramref name="key"/> (null as ""), replacing whatever was there; kept only in memory until <see cref="Save"/>.</summary>
    void SetString(string key, string value);
    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    bool HasKey(string key);
    /// <summary>Removes the key; nothing when it is absent. Storage forgets it at the next <see cref="Save"/>.</summary>
    void DeleteKey(string key);
    /// <summary>Removes every key; storage forgets them at the next <see cref="Save"/>.</summary>
    void DeleteAll();
    /// <summary>Writes every value to storage; a failure is logged, never thrown, and the values stay for the next save.</summary>
    void Save();
    /// <summary>Why the last save did not reach storage; null while saving works.</summary>
    string? SaveProblem => null;
}

/// <summary>The type a preference key holds.</summary>
public enum PrefKind
{
    /// <summary>A whole number.</summary>
    Int,
    /// <summary>A single-precision real number.</summary>
    Float,
    /// <summary>A text.</summary>
    String,
}

/// <summary>One stored value with its type; only the field of its <see cref="Kind"/> means anything.</summary>
/// <param name="Kind">The type it holds.</param>
/// <param name="Int">The value when <paramref name="Kind"/> is <see cref="PrefKind.Int"/>.</param>
/// <param name="Float">The value when <paramref name="Kind"/> is <see cref="PrefKind.Float"/>.</param>
/// <param name="Text">The value when <paramref name="Kind"/> is <see cref="PrefKind.String"/>.</param>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    /// <summary>An integer value.</summary>
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    /// <summary>A float value.</summary>
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    /// <summary>A text value.</summary>
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>Keeps values in memory; <see cref="Save"/> counts saves so tests can check them.</summary>
public class MemoryPreferences : IPreferences
{
    /// <summary>The values by key (ordinal), for a subclass that loads and saves them.</summary>
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    /// <summary>Whether a value was set or removed since the store was made, or since a subclass last cleared it.</summary>
    protected bool Changed { get; set; }

    /// <summary>How many times <see cref="Save"/> was called, failed saves included.</summary>
    public int SaveCount { get; private set; }
    /// <summary>A copy of every value by key, for tests to compare stores.</summary>
    public IReadOnlyDictionary<string, PrefValue> Snapshot => new Dictionary<string, PrefValue>(Values);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value) { Values[key] = PrefValue.Of(value); Changed = true; }
    /// <inheritdoc/>
    public void SetFloat(string key, float value) { Values[key] = PrefValue.Of(value); Changed = true; }
    /// <inheritdoc/>
    public void SetString(string key, string value) { Values[key] = PrefValue.Of(value ?? ""); Changed = true; }
    /// <inheritdoc/>
    public bool HasKey(string key) => Values.ContainsKey(key);
    /// <inheritdoc/>
    public void DeleteKey(string key) { if (Values.Remove(key)) Changed = true; }
    /// <inheritdoc/>
    public void DeleteAll()
    {
        if (Values.Count > 0) Changed = true;
        Values.Clear();
    }

    /// <summary>Counts the save; the values stay in memory only.</summary>
    public virtual void Save() => SaveCount++;
    /// <summary>Always null: memory never refuses a save.</summary>
    public virtual string? SaveProblem => null;
}

/// <summary>Static view of the current world's preferences store.</summary>
public static class PlayerPrefs
{
    static IPreferences S => World.Current.Prefs;
    /// <summary>The current world's <see cref="IPreferences.GetInt"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    /// <summary>The current world's <see cref="IPreferences.GetFloat"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    /// <summary>The current world's <see cref="IPreferences.GetString"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>The current world's <see cref="IPreferences.SetInt"/>: in memory until <see cref="Save"/>.</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <summary>The current world's <see cref="IPreferences.SetFloat"/>: in memory until <see cref="Save"/>.</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    /// <summary>The current world's <see cref="IPreferences.SetString"/>: in memory until <see cref="Save"/>.</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);
    /// <summary>The current world's <see cref="IPreferences.HasKey"/>.</summary>
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>The current world's <see cref="IPreferences.DeleteKey"/>.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>The current world's <see cref="IPreferences.DeleteAll"/>.</summary>
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the current world's preferences to storage (see <see cref="IPreferences.Save"/>).</summary>
    public static void Save() => S.Save();
}
