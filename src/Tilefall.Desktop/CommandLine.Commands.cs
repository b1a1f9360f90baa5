/*
 * Builds the program's subcommands for benchmarks, level checks, simulated play, pictures and the
 * level editor. A builder method makes its option objects, adds them to a Command and attaches an
 * action that looks the values up by those same objects, so an option has to be both declared and
 * added. Where options exclude one another, a validator adds errors during parsing; an error keeps
 * the action from running, so the actions rely on such combinations being ruled out. The action
 * hands the values to the tool and returns its exit code. Many values are read only when typed
 * (Implicit: false), which leaves the tool or the chosen mode its own default.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Tilefall;

namespace Tilefall.Desktop;

// The subcommands: each declares its options and turns them into the settings its tool takes.
static partial class CommandLine
{
    /// <summary>
    /// One command in front of several benches. The action picks one by testing the modes in a
    /// fixed order: empty window, start-up, map, level in a window, level without a window, and the
    /// engine bench when none of them was asked for.
    /// </summary>
    static Command Bench(TextWriter output)
    {
        // The defaults in the help text are read from the settings and constants the benches use,
        // so changing one there changes the help with it.
        var frames = Whole("--frames", "N", $"measured frames (default {new BenchSettings().Frames}; with --window {WindowBench.DefaultFrames})", 1);
        var draw = Flag("--draw", "also build the draw list each frame");
        var window = Flag("--window", "a level played by the bot in a real window, then an empty window, in one run");
        var level = Whole("--level", "N", $"the game's own step on level N played by the bot, without a window; with --window: the level to play (default {WindowBench.DefaultLevel})", 1);
        // Nullable, so an option left out reads as null and goes to WindowBench.Run as it is;
        // --frames and --level need a look at their result first to tell typed from absent.
        var minutes = new Option<double?>("--minutes") { HelpName = "M", Description = "with --window: the bot plays for M minutes instead of a number of frames (for the memory figures)" };
        var startup = Flag("--startup", "start the program afresh to its first drawn frame, against an empty window");
        var map = Flag("--map", "the level map with 100 won levels, scrolled every frame, instead of the busy world (with --window: in a real window)");
        // The same string is the help text and, split at the bars, the list of accepted values. A
        // new scene needs its name there and a case in WindowScene.For, which throws
        // ArgumentException for a name it does not know.
        var scene = Value("--scene", WindowScene.Names, "with --window: instead of the bot's play, one case where everything moves, again and again, only its frames measured: the board reshuffled, the board sliding in, a panel fading in, the map scrolling",
            OneOf(WindowScene.Names.Split('|')));
        var redraw = Redraw();
        // Takes the screen for one that does not keep the last frame, as other drivers; not for people.
        var snapshotScreen = new Option<bool>("--screen-loses-frame") { Hidden = true };
        var shot = Value("--screenshot", "FILE", "with --window: save a PNG of the last frame measured", (n, v) => FullPath(n, v));
        // The reference that --startup runs; not for people.
        var emptyWindow = new Option<bool>("--empty-window") { Hidden = true };
        var command = new Command("bench", "time the engine's frame loop on a busy world without a window, a level in a real window (--window), or the start-up (--startup); use -c Release for real figures")
            { frames, draw, window, level, minutes, startup, map, emptyWindow, scene, redraw, snapshotScreen, shot };
        command.Validators.Add(c =>
        {
            // True only for an option the user typed: the result is null when the option is absent
            // and implicit when the parser filled it in from a default.
            bool given(Option o) => c.GetResult(o) is { Implicit: false };
            // --draw still goes with --map alone, whose run without a window takes it; --map
            // --window --draw is turned down here because of --window.
            if (given(draw) && (given(window) || given(level))) c.AddError("bench: --draw is for the engine bench; --window always draws, --level never");
            if (given(startup) && (given(window) || given(frames) || given(map))) c.AddError("bench: --startup takes no other option");
            if (given(map) && given(level)) c.AddError("bench: --map shows the map, not a level");
            // --map has its own window run, which takes frames and no minutes, so --window --map
            // --minutes 5 is an error although --window is there.
            if (given(minutes) && (!given(window) || given(map))) c.AddError("bench: --minutes is for --window");
            // The pattern "is not > 0" catches null and NaN as well as 0 and negative numbers; "<=
            // 0" would let those two through.
            if (c.GetResult(minutes) is { Implicit: false } && c.GetValue(minutes) is not > 0) c.AddError("bench: --minutes must be more than 0");
            if ((given(scene) || given(redraw) || given(snapshotScreen) || given(shot)) && (!given(window) || given(map))) c.AddError("bench: --scene, --redraw and --screenshot are for --window");
            if (given(scene) && given(minutes)) c.AddError("bench: --scene runs a number of frames, not minutes");
        });
        command.SetAction(r =>
        {
            // Stays null unless typed, because the default depends on the mode chosen below:
            // --level 3 falls back to GameBench.DefaultFrames, --level 3 --window to
            // WindowBench.DefaultFrames, and the engine bench to the value in BenchSettings.
            int? n = r.GetResult(frames) is { Implicit: false } ? r.GetValue(frames) : null;
            if (r.GetValue(emptyWindow)) return StartupBench.EmptyWindow(output);
            if (r.GetValue(startup)) return StartupBench.Run(output);
            // Has to come before the test of --window: --map --window would otherwise play a level
            // instead of scrolling the map.
            if (r.GetValue(map))
                return r.GetValue(window) ? MapBench.RunWindow(n ?? WindowBench.DefaultFrames, output)
                    : MapBench.RunHeadless(n ?? WindowBench.DefaultFrames, r.GetValue(draw), output);
            // Null means no level was typed. The window bench then chooses a default level, and
            // without a window null leads on to the engine bench.
            int? levelGiven = r.GetResult(level) is { Implicit: false } ? r.GetValue(level) : null;
            if (r.GetValue(window))
            {
                var sceneName = r.GetResult(scene) is { Implicit: false } ? r.GetValue(scene) : null;
                // A typed level wins; otherwise the default depends on the scene. With --window
                // --scene slide the level is WindowScene.DefaultLevel, 2, whose start is not held
                // up by the first level's lesson; without a scene it is WindowBench.DefaultLevel.
                return WindowBench.Run(n ?? WindowBench.DefaultFrames, levelGiven ?? (sceneName != null ? WindowScene.DefaultLevel : WindowBench.DefaultLevel), output, r.GetValue(minutes),
                    sceneName, r.GetValue(redraw), screenKeeps: !r.GetValue(snapshotScreen),
                    r.GetResult(shot) is { Implicit: false } ? r.GetValue(shot) : null);
            }
            // Reached only without --window, --map or --startup, so here a level means the game's
            // own step with nothing drawn.
            if (levelGiven is { } played) return GameBench.Run(played, n ?? GameBench.DefaultFrames, output);
            var settings = new BenchSettings();
            if (n != null) settings = settings with { Frames = n.Value };
            return BenchCommand.Run(settings with { Draw = r.GetValue(draw) }, output);
        });
        return command;
    }

    static Command CheckLevels(TextWriter output)
    {
        var dir = new Argument<string?>("DIR")
        {
            Description = "the content folder (the same as --content; default: the built-in levels)",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => ExistingFolder("check-levels", r),
        };
        var content = Content();
        var command = new Command("check-levels", "check every level, goal list and the map layout of a content folder") { dir, content };
        command.Validators.Add(c =>
        {
            // The positional folder counts as given when it has a token, as its arity lets it be
            // left out; the option counts when it is not implicit.
            if (c.GetResult(dir) is { Tokens.Count: > 0 } && c.GetResult(content) is { Implicit: false })
                c.AddError("check-levels takes its folder once: as DIR or as --content");
        });
        // The validator has ruled out both at once, so the order around ?? decides nothing. With
        // neither given, LevelChecker.Run gets null, which stands for the built-in levels.
        command.SetAction(r => LevelChecker.Run(r.GetValue(content) ?? r.GetValue(dir), output));
        return command;
    }

    static Command Simulate(TextWriter output)
    {
        var levels = Value<IReadOnlyList<int>>("--levels", "LIST", "the levels to play: 7, 1-50 or 1,4,9-12 (default: every level)", LevelList);
        levels.Aliases.Add("--level");
        var games = Whole("--games", "G", "games of each level (default 1)", 1);
        var seed = Whole("--seed", "S", "seed of the first game; game k plays seed S + k - 1 (default 1)", int.MinValue);
        var maxMoves = Whole("--max-moves", "M", "stop each game after M moves (default: many times its limit)", 1);
        var bot = Value("--bot", "random|greedy", "who plays: random (the hinted or any move, the default) or greedy (the best-looking move, like a person)", OneOf("random", "greedy"));
        var jobs = Whole("--jobs", "J", "levels played side by side, each in its own process (default 1)", 1);
        var threads = Whole("--threads", "T", "a level's games played side by side, each on its own thread (default: one per processor; 1 plays them one after another)", 1);
        var json = Value("--json", "FILE", "also write the figures to FILE as JSON", FullPath);
        var markdown = Flag("--markdown", "draw the table in Markdown (for the README)");
        var worker = new Option<bool>("--worker-lines") { Hidden = true };
        var content = Content();
        var replay = Value("--replay", "FILE", "instead of the bot, play back a game recorded with --record and tell whether it ends with the recorded board, score and outcome (exit 0) or not (exit 1); --content gives its levels' folder if it moved", FullPath);
        var campaign = Value("--campaign", "MINUTES",
            "instead: one player's campaign over the map from a fresh profile for MINUTES of game time, through the real panels (lives, waits, boosts, advertisements)",
            (n, v) => Minutes(n, v));
        var ads = Value("--ads", "none|interstitials|all",
            "with --campaign: the advertisements met: none (as --no-ads), interstitials only (no video watched), or all (rewarded offers taken; the default)",
            OneOf("none", "interstitials", "all"));
        var suggest = Flag("--suggest-stars", "instead of the table: per level, the star thresholds the winning scores of the games put at a share of the wins");
        var command = new Command("simulate", "a bot plays levels without a window, through real drags, and prints a table of the figures per level")
            { levels, games, seed, maxMoves, bot, jobs, threads, json, markdown, worker, content, campaign, ads, suggest, replay };
        command.Validators.Add(c =>
        {
            bool given(Option o) => c.GetResult(o) is { Implicit: false };
            // A replay takes everything from the recorded game, so the options that shape a run
            // are refused. --content is left off the list because it may name the folder the
            // levels moved to. The return stops at the first clash, giving one error instead of
            // one for each option.
            if (given(replay))
            {
                foreach (var other in new Option[] { levels, games, seed, maxMoves, bot, jobs, threads, json, markdown, campaign, ads, suggest })
                    if (given(other))
                    {
                        c.AddError($"simulate --replay plays the recorded game; {other.Name} cannot go with it");
                        return;
                    }
            }
            if (given(campaign) && (given(levels) || given(games) || given(maxMoves) || given(jobs) || given(threads) || given(suggest)))
                c.AddError("simulate: --campaign plays the map as one player; --levels, --games, --max-moves, --jobs, --threads and --suggest-stars are for games of single levels");
            if (given(ads) && !given(campaign)) c.AddError("simulate: --ads is for --campaign");
            if (given(suggest) && (given(maxMoves) || given(jobs)))
                c.AddError("simulate: --suggest-stars needs whole games in this process: not --max-moves or --jobs");
        });
        // --replay goes to a runner of its own; anything else becomes SimulateSettings. An option
        // left out would read as its type's default, 0 for the campaign's double, so numbers are
        // taken only when typed and otherwise become null or 1. An absent --bot means random and
        // an absent --ads means all, through the fallback branches.
        command.SetAction(r => r.GetResult(replay) is { Implicit: false }
            ? ReplayRunner.RunFile(r.GetValue(replay)!, r.GetValue(content), output, r.InvocationConfiguration.Error)
            : SimulateCommand.Run(new SimulateSettings
        {
            Levels = r.GetResult(levels) is { Implicit: false } ? r.GetValue(levels) : null,
            Games = r.GetResult(games) is { Implicit: false } ? r.GetValue(games) : 1,
            Seed = r.GetResult(seed) is { Implicit: false } ? r.GetValue(seed) : 1,
            MaxMoves = r.GetResult(maxMoves) is { Implicit: false } ? r.GetValue(maxMoves) : null,
            Bot = r.GetValue(bot) == "greedy" ? BotKind.Greedy : BotKind.Random,
            Jobs = r.GetResult(jobs) is { Implicit: false } ? r.GetValue(jobs) : 1,
            Threads = r.GetResult(threads) is { Implicit: false } ? r.GetValue(threads) : null,
            JsonFile = r.GetValue(json),
            Markdown = r.GetValue(markdown),
            WorkerLines = r.GetValue(worker),
            ContentRoot = r.GetValue(content),
            CampaignMinutes = r.GetResult(campaign) is { Implicit: false } ? r.GetValue(campaign) : null,
            Ads = r.GetValue(ads) switch { "none" => CampaignAds.None, "interstitials" => CampaignAds.Interstitials, _ => CampaignAds.All },
            SuggestStars = r.GetValue(suggest),
        }, output, r.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>A campaign's length: more than 0 and at most a week of game time.</summary>
    static double Minutes(string name, string value)
    {
        // Only digits and a decimal point are allowed, whatever the system's language: "7.5"
        // passes, while "7,5", "-5" and "1e3" get this message. The finite check turns down NaN,
        // and a number too long for a double, which parses as infinity.
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double m) || !double.IsFinite(m))
            throw new CommandLineException($"{name} wants a number of minutes, like 60 or 7.5 (got \"{value}\")");
        // The upper end is included: 10080 minutes pass, 10080.5 do not.
        if (m <= 0 || m > 7 * 24 * 60) throw new CommandLineException($"{name} must be more than 0 and at most {7 * 24 * 60} minutes (got {value})");
        return m;
    }

    /// <summary>
    /// Turns the FormatException of the shared level parser into a CommandLineException with the
    /// same message, the type Minutes throws for a bad value too.
    /// </summary>
    static IReadOnlyList<int> LevelList(string name, string value)
    {
        try { return SimulateSettings.ParseLevels(name, value); }
        catch (FormatException e) { throw new CommandLineException(e.Message); }
    }

    static Command ArtNames(TextWriter output)
    {
        var command = new Command("art-names", "list every picture and sound an --art folder can replace, with the size of the built-in one");
        command.SetAction(_ => ArtNamesReport.Run(output));
        return command;
    }

    static Command Icon()
    {
        var file = new Argument<string>("FILE") { Description = "where to write it", CustomParser = r => FullPath(r) };
        var command = new Command("icon", "write the program's icon as a 128×128 PNG (for a desktop entry or a shortcut)") { file };
        command.SetAction(r =>
        {
            string path = r.GetValue(file)!;
            try
            {
                // The picture is encoded in full before the file is opened, so a failure in
                // encoding leaves an existing file alone. A successful write replaces that file.
                File.WriteAllBytes(path, Art.Png.Encode(Art.ArtLibrary.AppIcon()));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                r.InvocationConfiguration.Error.WriteLine($"tilefall: cannot write {path}: {e.Message}");
                return 1;
            }
        });
        return command;
    }

    static Command CheckImage()
    {
        var file = new Argument<string>("FILE") { Description = "the PNG to look at", CustomParser = r => FullPath(r) };
        var command = new Command("check-image", "exit 1 when a PNG is missing, unreadable or nearly all one colour") { file };
        // The exit code carries the answer, so a script can test a screenshot with this command
        // alone.
        command.SetAction(r => ImageCheck.Run(r.GetValue(file)!));
        return command;
    }

    /// <summary>The default shape of the editor's window: its board, palette and settings side by side.</summary>
    const int EditWidth = 1200, EditHeight = 900;

    static Command Edit()
    {
        // The window's own options, declared as for playing.
        string[] windowOptions = ["--data-dir", "--size", "--screenshot", "--frames", "--dev", "--panel"];
        // This array is used both to add the options and to read them in Play, since a parse
        // result finds an option by its object. A name without a binding is dropped silently, so
        // the list above must follow any renaming of the playing options.
        var window = Array.FindAll(PlayBindings(), b => Array.IndexOf(windowOptions, b.Option.Name) >= 0);
        // Read straight off the binding found, so --size must stay among the names above.
        var size = Array.Find(window, b => b.Option.Name == "--size")!.Option;
        var content = Value<string?>("--content", "DIR", "the folder of your own levels to edit (Levels/, Targets/, Map/); made when missing (default: levels/ in the data folder)",
            (n, v) => FullPath(n, v));
        var level = Whole("--level", "N", "the level to edit (default: the one after the folder's last); a built-in level the folder lacks opens as a copy", 1);
        var command = new Command("edit", $"the level editor in a window ({EditWidth}x{EditHeight} unless --size says otherwise): paint the board, set the goals, play, measure and place the level on the map");
        foreach (var b in window) command.Options.Add(b.Option);
        command.Options.Add(content);
        command.Options.Add(level);
        command.SetAction(r =>
        {
            var o = Play(r, window);
            // Replaces the playing window's size only when --size was not typed; a typed size is
            // kept even if it equals the playing default.
            if (r.GetResult(size) is null or { Implicit: true }) o = o with { Width = EditWidth, Height = EditHeight };
            // Worked out from the player's data folder, before the run below swaps it for the
            // editor's: with --data-dir /tmp/t the levels are in /tmp/t/levels and the trial
            // profile in /tmp/t/editor.
            string folder = r.GetValue(content) ?? Path.Combine(o.DataDir ?? DataFolder.Default, "levels");
            Tilefall.Editor.EditorSession session;
            try
            {
                // Opened before the window, so a malformed level or an unreadable folder ends in a
                // message and exit code 1 with no window shown. A null level leaves the choice to
                // the session.
                session = Tilefall.Editor.EditorSession.Open(folder, Path.Combine(AppContext.BaseDirectory, "content"),
                    r.GetResult(level) is { Implicit: false } ? r.GetValue(level) : null);
            }
            catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
            {
                r.InvocationConfiguration.Error.WriteLine($"tilefall: edit: {e.Message}");
                return 1;
            }
            // For screenshots: "Measure" shows a finished measure, "Map" the map preview.
            if (o.Dev) session.DevPanel = o.Panel;
            // Levels tried in the editor keep their stars, scores and lives in a profile of their own, not the player's.
            string editorData = Path.Combine(o.DataDir ?? DataFolder.Default, "editor");
            // The edited folder is also the content folder, so a level tried out is read from
            // where it is saved. Panel is cleared because in the editor it names a panel of the
            // session, handed over above, and not one of the game's.
            return DesktopHost.Run(o with { DataDir = editorData, ContentDir = folder, Scene = Tilefall.Editor.EditorScene.Name, Editor = session, NoAds = true, Panel = null });
        });
        return command;
    }
}
