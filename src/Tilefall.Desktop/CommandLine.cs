using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Tilefall;

namespace Tilefall.Desktop;

/// <summary>What the player's command line asks of a play session.</summary>
public sealed record PlayOptions
{
    /// <summary>
    /// The window bench opens its window at this size too, so a change here also shifts its
    /// figures.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>
    /// Filled in by Play, and only when a screenshot is asked for without a frame count.
    /// </summary>
    public const int DefaultScreenshotFrames = 120;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>The size came from the command line: the window opens at it, neither fitted to the screen nor as last left.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Absolute; null for the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Null for a seed from the clock.</summary>
    public int? Seed { get; init; }
    public int? Level { get; init; }
    /// <summary>The scene to start in; null for the start screen (or the play scene with a level).</summary>
    public string? Scene { get; init; }
    /// <summary>The bot plays in the window (demos and screenshots of play).</summary>
    public bool Autoplay { get; init; }
    /// <summary>The developer keys act (W wins, L leaves one move, Space reshuffles, U unlocks every level...).</summary>
    public bool Dev { get; init; }
    /// <summary>No advertisements: no interstitials, no rewarded offers.</summary>
    public bool NoAds { get; init; }
    /// <summary>Developer: a panel to open once the game is up (screenshots of panels).</summary>
    public string? Panel { get; init; }
    /// <summary>Absolute path of an existing folder.</summary>
    public string? ArtDir { get; init; }
    /// <summary>Absolute path of an existing folder holding Levels/ and Targets/; null for the built-in levels.</summary>
    public string? ContentDir { get; init; }
    /// <summary>Absolute path of the PNG to save after the last frame.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>Frames to run before exiting; null to run until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Print the start-up milestones (first frame drawn, art and sound generation).</summary>
    public bool Timing { get; init; }
    /// <summary>How the window draws its frames.</summary>
    public RedrawMode Redraw { get; init; }
    /// <summary>The level editor's session, opened by the edit command; null to play.</summary>
    public Tilefall.Editor.EditorSession? Editor { get; init; }
    /// <summary>Absolute path of the replay file to record the game into; null when not recording.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Absolute path of a replay file to play back instead of the player's input; null for a game of one's own.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>The window and sound libraries' own messages are printed too, not only logged.</summary>
    public bool Verbose { get; init; }
}

/// <summary>
/// The program's command line, declared once: every option and subcommand with its help text and its checks, so the
/// parser, the --help text and what runs can't disagree. A new play option is one entry of <see cref="PlayBindings"/>;
/// a new option of a subcommand is a declaration and a read in that subcommand's method.
/// Bad arguments print "tilefall: PROBLEM" and exit with code 2.
/// </summary>
static partial class CommandLine
{
    public const int BadArguments = 2;
    const int MinSide = 120;
    /// <summary>The most pixels a side of the window may have: the largest screens made (8K) show no more.</summary>
    public const int MaxWindowSide = 8192;
    const int MaxSide = MaxWindowSide;

    /// <summary>One play option and how its value fills the play options.</summary>
    sealed record Binding(Option Option, Func<PlayOptions, ParseResult, PlayOptions> Apply);

    /// <summary>
    /// Applies the value only when the option was really typed: a missing result or an implicit one
    /// leaves the record as it was, so without --size the width stays 540. The value can't be a
    /// failed parse's default, because callers stop on a parse problem before they apply bindings.
    /// </summary>
    static Binding Bind<T>(Option<T> option, Func<PlayOptions, T, PlayOptions> apply) =>
        new(option, (o, r) => r.GetResult(option) is { Implicit: false } ? apply(o, r.GetValue(option)!) : o);

    static Binding[] PlayBindings() =>
    [
        Bind(Value("--size", "WxH", $"window size in pixels, at most {MaxWindowSide} a side (default {PlayOptions.DefaultWidth}x{PlayOptions.DefaultHeight} at the screen's scale, smaller if the screen is, or as the window was last left)", Size),
            (o, v) => o with { Width = v.w, Height = v.h, SizeGiven = true }),
        Bind(Folder("--data-dir", $"where preferences, log and screenshots go (default {DataFolder.Default})", mustExist: false),
            (o, v) => o with { DataDir = v }),
        Bind(Whole("--seed", "N", "seed of the random source (default: from the clock; the log names it)", int.MinValue),
            (o, v) => o with { Seed = v }),
        Bind(Whole("--level", "N", "open level N", 1), (o, v) => o with { Level = v }),
        Bind(Value("--scene", "NAME", "start in a scene: start (the start screen) or game (the level map)", OneOf("start", "game")),
            (o, v) => o with { Scene = v }),
        Bind(Flag("--autoplay", "the bot plays the level in the window, through real drags"), (o, v) => o with { Autoplay = v }),
        Bind(Flag("--dev", "developer keys: W wins the level, L leaves one move, Space reshuffles, F2/F3 save and load the piece colours, U unlocks every level"), (o, v) => o with { Dev = v }),
        Bind(Value("--panel", "NAME", "with --dev: open the panel NAME once the map (or with --level, the level) is up, for screenshots; AdInterstitial and AdRewarded show a simulated advertisement, PairScore sets off two striped pieces",
            (_, v) => v), (o, v) => o with { Panel = v }),
        Bind(Flag("--no-ads", "no advertisements: no interstitials and no rewarded-video offers"), (o, v) => o with { NoAds = v }),
        Bind(Folder("--art", "a folder of image and sound files that replace the built-in ones by name"), (o, v) => o with { ArtDir = v }),
        Bind(Content(), (o, v) => o with { ContentDir = v }),
        Bind(Value("--screenshot", "FILE", $"save a PNG of the window after the last frame (see --frames, default {PlayOptions.DefaultScreenshotFrames}; with --replay, its end), then exit", (n, v) => FullPath(n, v)),
            (o, v) => o with { ScreenshotFile = v }),
        Bind(Whole("--frames", "N", "run N frames, then exit", 1), (o, v) => o with { Frames = v }),
        Bind(Flag("--timing", "print the start-up times: window, first drawn frame, art and sound generation"), (o, v) => o with { Timing = v }),
        Bind(Redraw(), (o, v) => o with { Redraw = v }),
        Bind(Value("--record", "FILE", "record the game into FILE: the seed, how it was started, the profile and every input with its frame (the --autoplay's drags too); the game steps at a fixed 60 frames a second. Play it back with --replay or simulate --replay", (n, v) => FullPath(n, v)),
            (o, v) => o with { RecordFile = v }),
        Bind(Value("--replay", "FILE", "play back in the window a game recorded with --record, then exit: 0 when it ends with the recorded board, score and outcome, 1 when not", (n, v) => FullPath(n, v)),
            (o, v) => o with { ReplayFile = v }),
        Bind(Flag("--verbose", "also print the window and sound libraries' own messages here (they always go to the log)"), (o, v) => o with { Verbose = v }),
    ];

    // A replay is played as it was recorded: these would make it another game.
    static readonly string[] NotWithReplay = ["--size", "--seed", "--level", "--scene", "--autoplay", "--dev", "--panel", "--no-ads", "--record"];

    static Option<RedrawMode> Redraw() =>
        Value("--redraw", "full|auto", "auto (the default) redraws only what changed since the last frame, to the same pixels; full draws every frame whole (for a driver that misbehaves, and for comparison)",
            (n, v) => OneOf("full", "auto")(n, v) == "full" ? RedrawMode.Full : RedrawMode.Auto);

    /// <summary>The whole command line: playing (the root), and the subcommands.</summary>
    public static RootCommand Declare(TextWriter output) => Declare(output, out _);

    static RootCommand Declare(TextWriter output, out Binding[] bindings)
    {
        var root = new RootCommand("Tilefall, a match-3 puzzle game. Without a command it opens the game's window.")
        {
            HelpName = "tilefall",
        };
        bindings = PlayBindings();
        foreach (var b in bindings) root.Options.Add(b.Option);
        var play = bindings;
        root.SetAction(r => DesktopHost.Run(Play(r, play)));
        root.Subcommands.Add(Bench(output));
        root.Subcommands.Add(CheckLevels(output));
        root.Subcommands.Add(Simulate(output));
        root.Subcommands.Add(CheckImage());
        root.Subcommands.Add(ArtNames(output));
        root.Subcommands.Add(Icon());
        root.Subcommands.Add(Edit());
        foreach (var option in root.Options)
        {
            if (option is HelpOption { Action: HelpAction standard } help) help.Action = new HelpWithKeys(standard);
            else if (option is VersionOption version) version.Action = new PrintVersion();
        }
        return root;
    }

    /// <summary>Parses and runs; bad arguments print their problem to <paramref name="error"/> and give exit code 2.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var result = Declare(output).Parse(args);
        // Help and version go ahead whatever else is wrong, as they clear the other problems.
        bool asksHelp = result.Action is CommandLineAction { ClearsParseErrors: true };
        // No action has run yet at this point, so a bad command line has no effect beyond its
        // message.
        if (!asksHelp && Problem(result) is { } problem)
        {
            error.WriteLine($"tilefall: {problem}");
            // Points to the help of the command that was reached: a mistake after "bench" suggests
            // "bench --help".
            error.WriteLine(result.CommandResult.Command is RootCommand
                ? "Run with --help for the options."
                : $"Run with {result.CommandResult.Command.Name} --help for its options.");
            return BadArguments;
        }
        try
        {
            // The library's own exception handler is turned off; otherwise it would swallow what
            // an action throws and the catch below would never see it. Exceptions of other types
            // go on to the caller.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (CommandLineException e)
        {
            // Reached when an action itself finds an argument unusable while running; the answer
            // is the same as for a parse problem, but without the hint about --help.
            error.WriteLine($"tilefall: {e.Message}");
            return BadArguments;
        }
    }

    /// <summary>The play options of a command line without a subcommand; bad arguments throw <see cref="CommandLineException"/>.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        // Nothing is invoked here, so the subcommands' writer is never used and can be the null
        // one.
        var result = Declare(TextWriter.Null, out var bindings).Parse(args);
        if (Problem(result) is { } problem) throw new CommandLineException(problem);
        // A valid subcommand parses without errors, so it has to be refused separately.
        if (result.CommandResult.Command is not RootCommand) throw new CommandLineException("a command, not play options");
        return Play(result, bindings);
    }

    static PlayOptions Play(ParseResult result, Binding[] bindings)
    {
        var o = new PlayOptions();
        foreach (var b in bindings) o = b.Apply(o, result);
        if (o.ReplayFile != null)
            foreach (var b in bindings)
                if (Array.IndexOf(NotWithReplay, b.Option.Name) >= 0 && result.GetResult(b.Option) is { Implicit: false })
                    throw new CommandLineException($"--replay plays the game as it was recorded; {b.Option.Name} cannot go with it");
        // A replay ends by itself, and its screenshot shows its end.
        if (o.ScreenshotFile != null && o.Frames == null && o.ReplayFile == null) o = o with { Frames = PlayOptions.DefaultScreenshotFrames };
        return o;
    }

    /// <summary>The first problem of a parse, in our own words where the parser's are less clear.</summary>
    static string? Problem(ParseResult result)
    {
        if (result.Errors.Count == 0) return null;
        // Looked at first, because a word that fits nowhere explains the failure better than the
        // errors that may come along with it.
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            // The value after an equals sign is cut off: "--foo=3" is reported as "--foo".
            if (token.StartsWith('-')) return $"unknown option \"{token.Split('=')[0]}\"";
            // A stray word counts as a mistyped command only when it opens the line: "foo" gives
            // an unknown command, "--level 3 foo" an unexpected argument.
            return result.CommandResult.Command is RootCommand && result.Tokens.Count > 0 && result.Tokens[0].Value == token
                ? $"unknown command \"{token}\""
                : $"unexpected argument \"{token}\"";
        }
        // Finds an option typed without its value, such as a final "--level". Flags may stand
        // alone, so their minimum of zero values keeps them out.
        foreach (var e in result.Errors)
            if (e.SymbolResult is OptionResult { Option: var option } o && !o.Implicit && o.Tokens.Count == 0 && option.Arity.MinimumNumberOfValues > 0)
                return $"{option.Name} needs a value";
        // Next, a required argument left out: "check-image" by itself gives "check-image needs
        // FILE".
        var command = result.CommandResult.Command;
        foreach (var argument in command.Arguments)
            if (argument.Arity.MinimumNumberOfValues > 0 && result.GetResult(argument) is null or { Tokens.Count: 0 })
                return $"{command.Name} needs {argument.Name}";
        // What remains is mostly ready to show, such as the texts the checkers and validators
        // added.
        return result.Errors[0].Message;
    }

    // Declarations: each kind of value with its checks and its messages.

    static Option<T> Value<T>(string name, string helpName, string description, Func<string, string, T> parse) => new(name)
    {
        HelpName = helpName,
        Description = description,
        // Repeating an option is allowed: the last one counts, as in most programs.
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = r =>
        {
            // Only the last token is parsed: "--level x --level 5" gives 5 with no complaint about
            // x. The arity demands at least one value, so there is a last one.
            try { return parse(name, r.Tokens[^1].Value); }
            catch (CommandLineException e)
            {
                // Recorded as a parse error, which Problem later finds; the default returned next
                // only fills the place.
                r.AddError(e.Message);
                return default!;
            }
        },
    };

    static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>
    /// The minimum is inclusive.
    /// </summary>
    static Option<int> Whole(string name, string helpName, string description, int min) =>
        Value(name, helpName, description, (n, v) => Integer(n, v, min));

    /// <summary>
    /// With mustExist false the folder may still be missing, as a data folder can be on first use;
    /// the path comes back absolute either way.
    /// </summary>
    static Option<string> Folder(string name, string description, bool mustExist = true) =>
        Value(name, "DIR", description, (n, v) => mustExist ? ExistingFolder(n, v) : FullPath(n, v));

    /// <summary>A content folder of one's own, in place of the built-in levels.</summary>
    static Option<string?> Content() =>
        Value<string?>("--content", "DIR", "a folder with Levels/ and Targets/ (and Map/) to play instead of the built-in levels", (n, v) => ExistingFolder(n, v));

    /// <summary>
    /// Compares exactly, capitals included: "Start" is refused with "--scene wants start or game".
    /// </summary>
    static Func<string, string, string> OneOf(params string[] choices) => (name, value) =>
        choices.Contains(value) ? value : throw new CommandLineException($"{name} wants {string.Join(" or ", choices)} (got \"{value}\")");

    static (int w, int h) Size(string name, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new CommandLineException($"{name} wants WIDTHxHEIGHT in pixels, like 540x960 (got \"{value}\")");
        if (w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
            throw new CommandLineException($"{name}: each side must be {MinSide} to {MaxSide} pixels, as no screen shows more (got \"{value}\")");
        return (w, h);
    }

    static int Integer(string name, string value, int min)
    {
        // A leading plus or minus is allowed, but no spaces, separators or decimals. A number
        // beyond int, such as 3000000000, also gets this message.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{name} wants a whole number (got \"{value}\")");
        // "--level 0" ends here with "--level must be at least 1 (got 0)".
        if (n < min) throw new CommandLineException($"{name} must be at least {min} (got {n})");
        return n;
    }

    /// <summary>
    /// Resolves a relative path against the current folder at parse time, so later code doesn't
    /// depend on that folder staying the same.
    /// </summary>
    static string FullPath(string name, string value)
    {
        // Blank text gets its own message before the path functions see it.
        if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{name} needs a path");
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{name}: \"{value}\" is not a usable path ({e.Message})");
        }
    }

    static string? FullPath(ArgumentResult r) => Checked(r, "FILE", FullPath);

    /// <summary>
    /// A file at that path doesn't count as a folder. The message quotes what was typed, not the
    /// resolved path.
    /// </summary>
    static string ExistingFolder(string name, string value)
    {
        var full = FullPath(name, value);
        if (!Directory.Exists(full)) throw new CommandLineException($"{name}: no folder at \"{value}\"");
        return full;
    }

    static string? ExistingFolder(string name, ArgumentResult r) => Checked(r, name, ExistingFolder);

    /// <summary>
    /// Does for positional arguments what Value does for options: runs the check and turns its
    /// exception into a parse error.
    /// </summary>
    static string? Checked(ArgumentResult r, string name, Func<string, string, string> check)
    {
        // No token isn't an error here: an optional argument simply stays null, and a missing
        // required one is reported by Problem.
        if (r.Tokens.Count == 0) return null;
        try { return check(name, r.Tokens[^1].Value); }
        catch (CommandLineException e)
        {
            r.AddError(e.Message);
            return null;
        }
    }

    /// <summary>This program's version, also when another program (a test runner) hosts it.</summary>
    sealed class PrintVersion : SynchronousCommandLineAction
    {
        /// <summary>
        /// Run reads this to skip its own problem report, so the version is printed even beside a
        /// mistyped option.
        /// </summary>
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var assembly = typeof(CommandLine).Assembly;
            var version = System.Reflection.CustomAttributeExtensions
                .GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
            parseResult.InvocationConfiguration.Output.WriteLine("Tilefall " + version);
            return 0;
        }
    }

    /// <summary>The standard help, then what the options can't say: the keys and the exit codes.</summary>
    sealed class HelpWithKeys(HelpAction standard) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            standard.Invoke(parseResult);
            var output = parseResult.InvocationConfiguration.Output;
            if (parseResult.CommandResult.Command is RootCommand)
                output.WriteLine("Keys: Tab and the arrows move, Enter or Space presses or picks a piece, Escape = back or pause, F11 = full screen, F12 = screenshot into the data folder.");
            output.WriteLine("Exit codes: 0 done, 1 failed, 2 bad arguments.");
            return 0;
        }
    }
}
