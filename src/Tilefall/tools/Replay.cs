using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>How a recorded game was started: everything besides its inputs that decides what happens in it.</summary>
public sealed record ReplayStart
{
    public int Seed { get; init; }
    /// <summary>The first scene loaded ("start" or "game").</summary>
    public string Scene { get; init; } = StartScene.Name;
    public int? Level { get; init; }
    public bool NoAds { get; init; }
    public bool Dev { get; init; }
    public string? Panel { get; init; }
    /// <summary>The levels' folder; null for the built-in levels.</summary>
    public string? ContentFolder { get; init; }
    /// <summary>The folder of pictures and sounds that replaced the built-in ones; null for none. Not checked on playback: it changes the looks only.</summary>
    public string? ArtFolder { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>What the game's clock showed at frame 0; it then moves by <see cref="Step"/> a frame.</summary>
    public DateTime ClockUtc { get; init; }
    /// <summary>Seconds of every frame.</summary>
    public float Step { get; init; } = 1f / 60f;

    /// <summary>The options the game is installed with, as the program gives them to a player's game.</summary>
    public GameOptions GameOptions(string? artFolder) => Tilefall.GameOptions.ForPlayer(Level, artFolder, Dev, NoAds, Panel);
}

/// <summary>
/// A recorded game: which program and content recorded it, how it started (seed, options, the profile as it was,
/// the clock), every input with the frame that saw it, and how it ended. Written as plain text, one thing a line,
/// so a player can send it with a report of a fault and a developer can read it. The inputs are written as the
/// game goes: a recording cut short by a crash still plays back up to its last input.
/// </summary>
public sealed class Replay
{
    public const string FirstLine = "Tilefall replay 1";
    const string InputsLine = "inputs";
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public required string Version { get; init; }
    /// <summary>The identity of the levels it was recorded with (<see cref="ContentIdentity.Of"/>).</summary>
    public required string Content { get; init; }
    public required ReplayStart Start { get; init; }
    /// <summary>Every stored value of the profile the game started with.</summary>
    public required IReadOnlyDictionary<string, PrefValue> Profile { get; init; }
    public List<InputEvent> Inputs { get; init; } = new();
    /// <summary>How the recording ended; null when it was cut short before it could say.</summary>
    public ReplaySummary? End { get; set; }

    /// <summary>This program's version, as a replay names it.</summary>
    public static string ProgramVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>A new recording's header: this program, the content it plays and the profile as it is now.</summary>
    public static Replay Begin(ReplayStart start, IReadOnlyDictionary<string, PrefValue> profile) => new()
    {
        Version = ProgramVersion,
        Content = ContentIdentity.Of(start.ContentFolder),
        Start = start,
        Profile = new SortedDictionary<string, PrefValue>(profile.ToDictionary(p => p.Key, p => p.Value), StringComparer.Ordinal),
    };

    /// <summary>The profile it started with, as a store of its own: playing it back never touches the player's.</summary>
    public MemoryPreferences Preferences()
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in Profile)
        {
            switch (value.Kind)
            {
                case PrefKind.Int: prefs.SetInt(key, value.Int); break;
                case PrefKind.Float: prefs.SetFloat(key, value.Float); break;
                default: prefs.SetString(key, value.Text ?? ""); break;
            }
        }
        return prefs;
    }

    /// <summary>
    /// Why this program cannot play the replay back with the levels of <paramref name="contentFolder"/> (null for the
    /// built-in ones), in the player's words; null when it can: only the version that recorded it, on the same levels,
    /// replays the same game. (Art that replaces the built-in pictures changes how the game looks, not what happens.)
    /// </summary>
    public string? Refusal(string? contentFolder)
    {
        if (Version != ProgramVersion)
            return $"it was recorded by Tilefall {Version} and this is Tilefall {ProgramVersion}; a replay plays back only on the version that recorded it";
        if (contentFolder != null && !Directory.Exists(contentFolder))
            return $"it was recorded with the levels of {contentFolder}, and that folder is not here (give it with --content)";
        var content = ContentIdentity.Of(contentFolder);
        if (content != Content)
            return $"it was recorded with other levels than {(contentFolder ?? "the built-in ones")} (recorded {Short(Content)}, here {Short(content)})";
        return null;
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/> and checks this program can play it with the levels of
    /// <paramref name="contentFolder"/> (null: the folder it names, or the built-in levels); throws
    /// <see cref="ReplayException"/> saying why not.
    /// </summary>
    public static Replay Open(string path, string? contentFolder)
    {
        Replay replay;
        try { replay = Read(path); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path} cannot be played back: {e.Message}");
        }
        if (replay.Refusal(contentFolder ?? replay.Start.ContentFolder) is { } why) throw new ReplayException($"{path} cannot be played back: {why}");
        return replay;
    }

    static string Short(string identity) => identity.Length > 12 ? identity[..12] : identity;

    // ---- writing ----

    /// <summary>Everything before the inputs, ending with the line after which they come.</summary>
    public void WriteHeader(TextWriter w)
    {
        w.WriteLine(FirstLine);
        w.WriteLine("# A recorded game: play it back with  tilefall --replay FILE  or  tilefall simulate --replay FILE");
        w.WriteLine($"version {Version}");
        w.WriteLine($"content {Content}");
        var s = Start;
        if (s.ContentFolder != null) w.WriteLine($"content-folder {Quote(s.ContentFolder)}");
        if (s.ArtFolder != null) w.WriteLine($"art-folder {Quote(s.ArtFolder)}");
        w.WriteLine(string.Create(Invariant, $"seed {s.Seed}"));
        w.WriteLine($"scene {s.Scene}");
        if (s.Level is { } level) w.WriteLine(string.Create(Invariant, $"level {level}"));
        if (s.NoAds) w.WriteLine("no-ads");
        if (s.Dev) w.WriteLine("dev");
        if (s.Panel != null) w.WriteLine($"panel {Quote(s.Panel)}");
        w.WriteLine(string.Create(Invariant, $"screen {s.Width} {s.Height}"));
        w.WriteLine($"clock {s.ClockUtc.ToString("o", Invariant)}");
        w.WriteLine(string.Create(Invariant, $"step {s.Step:R}"));
        foreach (var (key, value) in Profile)
        {
            string kind = value.Kind switch { PrefKind.Int => "int", PrefKind.Float => "float", _ => "text" };
            string v = value.Kind switch
            {
                PrefKind.Int => value.Int.ToString(Invariant),
                PrefKind.Float => value.Float.ToString("R", Invariant),
                _ => Quote(value.Text ?? ""),
            };
            w.WriteLine($"pref {kind} [{Quote(key)},{v}]");
        }
        w.WriteLine(InputsLine);
    }

    /// <summary>The whole replay as text.</summary>
    public void Write(TextWriter w)
    {
        WriteHeader(w);
        foreach (var e in Inputs) w.WriteLine(e.ToLine());
        if (End != null) w.WriteLine(End.ToLine());
    }

    static string Quote(string text) => JsonSerializer.Serialize(text, ReplayJson.Default.String);

    // ---- reading ----

    /// <summary>Reads a replay file; throws <see cref="FormatException"/> naming the line that is wrong, <see cref="IOException"/> when it cannot be read.</summary>
    public static Replay Read(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader);
    }

    public static Replay Read(TextReader reader)
    {
        int number = 0;
        string? Next()
        {
            while (reader.ReadLine() is { } line)
            {
                number++;
                line = line.Trim();
                if (line.Length > 0 && line[0] != '#') return line;
            }
            return null;
        }

        var first = Next();
        if (first == null) throw new FormatException("the file is empty, not a replay");
        if (first != FirstLine)
            throw new FormatException(first.StartsWith("Tilefall replay", StringComparison.Ordinal)
                ? $"it is a replay of another kind (\"{first}\"); this program reads \"{FirstLine}\""
                : "it is not a replay (its first line is not \"Tilefall replay\")");

        string? version = null, content = null;
        var start = new ReplayStart();
        bool clockGiven = false;
        var profile = new SortedDictionary<string, PrefValue>(StringComparer.Ordinal);
        string? line;
        try
        {
            while ((line = Next()) != null && line != InputsLine)
            {
                int space = line.IndexOf(' ');
                string key = space < 0 ? line : line[..space], rest = space < 0 ? "" : line[(space + 1)..].Trim();
                switch (key)
                {
                    case "version": version = rest; break;
                    case "content": content = rest; break;
                    case "content-folder": start = start with { ContentFolder = Unquote(rest) }; break;
                    case "art-folder": start = start with { ArtFolder = Unquote(rest) }; break;
                    case "seed": start = start with { Seed = Whole(rest, int.MinValue) }; break;
                    case "scene":
                        start = start with { Scene = rest is StartScene.Name or GameScene.Name ? rest : throw new FormatException($"no scene \"{rest}\"") };
                        break;
                    case "level": start = start with { Level = Whole(rest, 1) }; break;
                    case "no-ads": start = start with { NoAds = true }; break;
                    case "dev": start = start with { Dev = true }; break;
                    case "panel": start = start with { Panel = Unquote(rest) }; break;
                    case "screen":
                        var size = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (size.Length != 2) throw new FormatException("the screen is a width and a height");
                        start = start with { Width = Whole(size[0], 1), Height = Whole(size[1], 1) };
                        break;
                    case "clock":
                        if (!DateTime.TryParse(rest, Invariant, DateTimeStyles.RoundtripKind, out var clock) || clock.Kind != DateTimeKind.Utc)
                            throw new FormatException($"\"{rest}\" is no moment in UTC");
                        start = start with { ClockUtc = clock };
                        clockGiven = true;
                        break;
                    case "step":
                        if (!float.TryParse(rest, NumberStyles.Float, Invariant, out float step) || !(step > 0 && step <= 1))
                            throw new FormatException($"\"{rest}\" is no time step (seconds, more than 0 and at most 1)");
                        start = start with { Step = step };
                        break;
                    case "pref":
                        var (name, value) = Pref(rest);
                        profile[name] = value;
                        break;
                    default: throw new FormatException($"\"{key}\" is nothing a replay holds");
                }
            }
            if (line == null) throw new FormatException("the file ends before its inputs");
            foreach (var (what, given) in new[] { ("version", version != null), ("content", content != null), ("clock", clockGiven) })
                if (!given) throw new FormatException($"the header has no {what} line");

            var inputs = new List<InputEvent>();
            ReplaySummary? end = null;
            while ((line = Next()) != null)
            {
                if (end != null) throw new FormatException("nothing comes after the end");
                if (line.StartsWith("end", StringComparison.Ordinal)) end = ReplaySummary.Parse(line);
                else
                {
                    var e = InputEvent.Parse(line);
                    if (inputs.Count > 0 && e.Frame < inputs[^1].Frame) throw new FormatException($"frame {e.Frame} comes after frame {inputs[^1].Frame}");
                    inputs.Add(e);
                }
            }
            if (end != null && inputs.Count > 0 && end.Frames < inputs[^1].Frame)
                throw new FormatException($"it ends at frame {end.Frames}, before its last input (frame {inputs[^1].Frame})");
            return new Replay { Version = version!, Content = content!, Start = start, Profile = profile, Inputs = inputs, End = end };
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            throw new FormatException($"line {number}: {e.Message}", e);
        }
    }

    static int Whole(string s, int min) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, Invariant, out int v) && v >= min ? v : throw new FormatException($"\"{s}\" is no whole number of at least {min}");

    static string Unquote(string json) => JsonSerializer.Deserialize(json, ReplayJson.Default.String) ?? throw new FormatException($"{json} is no text in quotes");

    static (string, PrefValue) Pref(string rest)
    {
        int space = rest.IndexOf(' ');
        if (space < 0) throw new FormatException("a stored value is its kind and [name, value]");
        string kind = rest[..space];
        using var doc = JsonDocument.Parse(rest[(space + 1)..]);
        var a = doc.RootElement;
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 2 || a[0].ValueKind != JsonValueKind.String)
            throw new FormatException("a stored value is its kind and [name, value]");
        string name = a[0].GetString()!;
        var v = a[1];
        return kind switch
        {
            "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => (name, PrefValue.Of(i)),
            "float" when v.ValueKind == JsonValueKind.Number && float.TryParse(v.GetRawText(), NumberStyles.Float, Invariant, out float f) => (name, PrefValue.Of(f)),
            "text" when v.ValueKind == JsonValueKind.String => (name, PrefValue.Of(v.GetString()!)),
            "int" or "float" or "text" => throw new FormatException($"the stored value {name} is not {(kind == "int" ? "a whole number" : kind == "float" ? "a number" : "a text")}"),
            _ => throw new FormatException($"\"{kind}\" is no kind of stored value (int, float or text)"),
        };
    }
}

/// <summary>A replay file this program cannot play back; the message says why, in the player's words.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>A replay's quoted texts, written and read by generated code so a trimmed program handles them too.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class ReplayJson : JsonSerializerContext;
