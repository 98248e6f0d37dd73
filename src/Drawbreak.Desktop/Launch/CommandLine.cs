/*
 * Turns the process arguments into one action and an exit code. Run builds the whole command tree
 * first, tying each command to a lambda that calls the matching tool, and only then parses and
 * invokes, so no tool starts while the tree is being built. The option and argument objects double
 * as keys: a lambda captures the object and asks the parse result for its value. Usage errors are
 * reported before anything is invoked, and exceptions that escape an action end in one handler,
 * which may pass them to LogCrash.
 */
using System.CommandLine;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Json;

namespace Drawbreak.Desktop.Launch;

/// <summary>The command line: play (default), check-content, verify-levels, level-table, edit and analytics.</summary>
public static class CommandLine
{
    /// <summary>
    /// Returns BadUsage when parsing fails, CheckFailed when an action throws, and otherwise the
    /// number the chosen action returned.
    /// </summary>
    public static int Run(string[] args)
    {
        // Recursive makes the option valid after a subcommand as well, as in "analytics --data-dir
        // DIR". The subcommand lambdas below depend on that when they read dataDir or content
        // without adding them to their own command; options without it, such as --headless, are
        // accepted only by the commands they are added to.
        var dataDir = new Option<string?>("--data-dir") { Description = "settings, saved state, analytics and log under DIR", Recursive = true };
        var settings = new Option<string?>("--settings") { Description = "settings file to use", Recursive = true };
        var content = new Option<string?>("--content") { Description = "content folder to use (default: the game's own content/)", Recursive = true };
        var headless = new Option<bool>("--headless") { Description = "no window, no audio device; fixed frames" };
        // Nullable value types keep "not given" apart from a given number: without --frames the
        // value is null, with "--frames 0" it is 0. LaunchOptions receives that difference
        // unchanged.
        var frames = new Option<int?>("--frames") { Description = "stop after N frames" };
        var dt = new Option<float?>("--dt") { Description = "fixed frame length in seconds (default 1/60 with --headless or --replay)" };
        var replay = new Option<string?>("--replay") { Description = "pointer input from a replay file" };
        var record = new Option<string?>("--record") { Description = "record pointer input to a replay file" };
        var trace = new Option<string?>("--trace") { Description = "write the trace (JSON lines)" };
        var verbose = new Option<bool>("--verbose") { Description = "also print per-frame diagnostic lines to the console and log file", Recursive = true };
        var screenshot = new Option<string?>("--screenshot") { Description = "save the window as PNG at frame --at-frame, then exit" };
        var atFrame = new Option<int?>("--at-frame") { Description = "frame of --screenshot" };
        // Each --pack takes one path, so "--pack a --pack b" yields the array [a, b] in that
        // order.
        var pack = new Option<string[]>("--pack") { Description = "a level pack (a folder or zip file) to offer in the level select; may be given more than once", HelpName = "PATH" };

        var root = new RootCommand("Drawbreak: draw one line, smash the targets, keep the friends safe.");
        // An option has to be in this array to be recognised, and also be copied into
        // LaunchOptions below to have an effect. A new play option needs both.
        foreach (var o in new Option[] { dataDir, settings, content, headless, frames, dt, replay, record, trace, verbose, screenshot, atFrame, pack })
            root.Options.Add(o);
        // The root's own action runs when no subcommand is named, which is what makes play the
        // default. The lambda only runs at Invoke, long after this line.
        root.SetAction(parse => GameLauncher.Play(new LaunchOptions
        {
            DataDir = parse.GetValue(dataDir),
            SettingsFile = parse.GetValue(settings),
            ContentDir = parse.GetValue(content),
            Packs = parse.GetValue(pack) ?? [],
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Dt = parse.GetValue(dt),
            ReplayFile = parse.GetValue(replay),
            RecordFile = parse.GetValue(record),
            TraceFile = parse.GetValue(trace),
            Verbose = parse.GetValue(verbose),
            ScreenshotFile = parse.GetValue(screenshot),
            AtFrame = parse.GetValue(atFrame),
        }));

        var check = new Command("check-content", "validate all content; exit 1 listing every problem");
        check.SetAction(parse => ContentCheck.Run(parse.GetValue(content)));
        root.Subcommands.Add(check);

        var traceDir = new Option<string?>("--trace-dir") { Description = "write each level's trace to DIR/<level>.jsonl" };
        var replayDir = new Option<string?>("--replay-dir") { Description = "write each level's solution as a replay of a whole launch to DIR/<level>.replay.json" };
        // Left null when omitted, so the verifier receives "not given" and no number is chosen
        // here.
        var workers = new Option<int?>("--workers") { Description = "levels checked at once (default: one per core; 1 checks them one after the other)" };
        // ZeroOrMore lets the command run with no names at all; "verify-levels level07 level08"
        // gives a two-element array.
        var levelNames = new Argument<string[]>("LEVEL") { Description = "check only these levels (file names, as level07)", Arity = ArgumentArity.ZeroOrMore };
        var verify = new Command("verify-levels", "the level-quality gate on every level (or those named); a table; exit 1 on any failure");
        verify.Options.Add(traceDir);
        verify.Options.Add(replayDir);
        verify.Options.Add(workers);
        var writeCurve = new Option<bool>("--write-curve") { Description = "write the levels' difficulty figures into level-curve.json of the content folder" };
        verify.Options.Add(writeCurve);
        verify.Arguments.Add(levelNames);
        // Output goes to the writer passed in, here the console, so the verifier can be pointed at
        // another writer by other callers.
        verify.SetAction(parse => Drawbreak.Desktop.Levels.LevelVerifier.Run(parse.GetValue(content), parse.GetValue(traceDir), parse.GetValue(replayDir), Console.Out,
            parse.GetValue(levelNames) ?? [], parse.GetValue(workers), parse.GetValue(writeCurve)));
        root.Subcommands.Add(verify);

        // The default value makes the argument optional: plain "window-fps" plays level15. It also
        // backs the null-forgiving operator where the value is read.
        var fpsLevel = new Argument<string>("LEVEL") { Description = "the level whose solution is played (file name, as level15)", DefaultValueFactory = _ => "level15" };
        var fpsSize = new Option<string>("--size") { Description = "window size WIDTHxHEIGHT (default 1080x1920)", DefaultValueFactory = _ => "1080x1920" };
        // Three states: "--msaa true", "--msaa false", and null when left out. The action below
        // replaces a null --msaa with Settings.DefaultWindowMsaa, but hands a null --reduced on as
        // it is.
        var fpsMsaa = new Option<bool?>("--msaa") { Description = "4x anti-aliasing on or off (default: the window.msaa default)" };
        var fpsReduced = new Option<bool?>("--reduced") { Description = "draw a window larger than 540x960 at that many pixels and scale it up (default: where the GL is software)" };
        var fpsPaced = new Option<bool>("--paced") { Description = "pace frames to the display as a player's window does (default: unpaced, to measure)" };
        var fps = new Command("window-fps", "play a level's solution in the window and report its frames per second");
        fps.Arguments.Add(fpsLevel);
        fps.Options.Add(fpsSize);
        fps.Options.Add(fpsMsaa);
        fps.Options.Add(fpsPaced);
        fps.Options.Add(fpsReduced);
        // The same object is already on the root, but it is not recursive, so it must be added
        // here too for "window-fps --trace FILE" to parse.
        fps.Options.Add(trace);
        fps.SetAction(parse =>
        {
            // The size is a plain string to the parser, so its shape is checked here, inside the
            // action, and a bad one returns the same exit code as a parse error.
            var size = parse.GetValue(fpsSize)!.Split('x');
            // "1080x1920" splits into two parts and gives w = 1080, h = 1920. "1080" gives one
            // part, "1080x1920x2" three, and "1080X1920" one, because the split is case-sensitive;
            // all three are refused. The length test comes first so that size[1] is read only when
            // it exists.
            if (size.Length != 2 || !int.TryParse(size[0], System.Globalization.CultureInfo.InvariantCulture, out var w)
                || !int.TryParse(size[1], System.Globalization.CultureInfo.InvariantCulture, out var h))
            {
                Console.Error.WriteLine("drawbreak: --size must be WIDTHxHEIGHT, as 1080x1920");
                return ExitCodes.BadUsage;
            }
            return Drawbreak.Desktop.Levels.WindowFps.Run(parse.GetValue(content), parse.GetValue(fpsLevel)!, w, h,
                parse.GetValue(fpsMsaa) ?? Settings.DefaultWindowMsaa, parse.GetValue(fpsPaced), parse.GetValue(fpsReduced), parse.GetValue(trace), Console.Out);
        });
        root.Subcommands.Add(fps);

        var write = new Option<bool>("--write") { Description = "write the table into levels/README.md of the content folder" };
        var table = new Command("level-table", "the design table of the levels, generated from the level files");
        table.Options.Add(write);
        table.SetAction(parse => Drawbreak.Desktop.Levels.LevelTable.Run(parse.GetValue(content), parse.GetValue(write), Console.Out));
        root.Subcommands.Add(table);
        var migrate = new Command("migrate-content", "rewrite the content's levels, prefabs and scenes in the compact form the editor saves (only the form changes)");
        migrate.SetAction(parse => Drawbreak.Desktop.Editor.MigrateContent.Run(parse.GetValue(content), Console.Out));
        root.Subcommands.Add(migrate);

        // No default and no arity set, so exactly one DIR is required; leaving it out is a parse
        // error and the action never sees null.
        var packDir = new Argument<string>("DIR") { Description = "the pack's folder: pack.json ({\"name\", \"author\", \"levels\": [...]}) and levels/NAME.json" };
        var packOut = new Option<string?>("--out") { Description = "where the zip goes (default: DIR.zip beside the folder)", HelpName = "FILE" };
        var packCommand = new Command("pack", "check a level pack (its levels through the loader, check-content's level checks and the level gate) and write its zip; exit 1 listing every problem");
        packCommand.Arguments.Add(packDir);
        packCommand.Options.Add(packOut);
        packCommand.SetAction(parse => Drawbreak.Desktop.Packs.PackCommand.Run(parse.GetValue(packDir)!, parse.GetValue(packOut), parse.GetValue(content), Console.Out));
        root.Subcommands.Add(packCommand);

        // The arity is set explicitly because string? and string are the same type at run time:
        // the question mark alone would not make the argument optional. Omitted, it reads as null.
        var editLevel = new Argument<string?>("LEVEL-FILE") { Description = "the level to edit: a file of content/levels/ or its name (level07)", Arity = ArgumentArity.ZeroOrOne };
        var newLevel = new Option<string?>("--new") { Description = "make a new level NAME from the template instead", HelpName = "NAME" };
        var recover = new Option<bool>("--recover") { Description = "open the unsaved edits kept when the editor was last stopped from outside" };
        var edit = new Command("edit", "the level editor in a window: place, shape, tune and save a level");
        edit.Arguments.Add(editLevel);
        edit.Options.Add(newLevel);
        edit.Options.Add(recover);
        edit.SetAction(parse => Drawbreak.Desktop.Editor.EditorCommand.Run(parse.GetValue(content), parse.GetValue(editLevel), parse.GetValue(newLevel), parse.GetValue(recover)));
        root.Subcommands.Add(edit);

        var chart = new Option<string?>("--chart") { Description = "write a PNG chart of the summary to FILE" };
        var analytics = new Command("analytics", "summarise the recorded analytics (--data-dir)");
        analytics.Options.Add(chart);
        analytics.SetAction(parse => Drawbreak.Desktop.Analytics.AnalyticsCommand.Run(parse.GetValue(dataDir), parse.GetValue(chart)));
        root.Subcommands.Add(analytics);

        // Parsing only matches arguments against the tree and runs no action, so every command
        // must be attached to the root before this line.
        var result = root.Parse(args);
        // Returning here keeps Invoke from running on a bad command line, where the library would
        // print its own error report and pick its own exit code.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                Console.Error.WriteLine($"drawbreak: {error.Message}");
            Console.Error.WriteLine("run 'drawbreak --help' for the options");
            return ExitCodes.BadUsage;
        }
        try
        {
            // With the library's default handler on, it would catch an action's exception itself
            // and the catch below would never run. Help and version requests are also carried out
            // by this call.
            return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception ex)
        {
            // A fault of the program, not of the input: one line for the player; the stack trace
            // only in the log file, and only when asked for.
            Console.Error.WriteLine($"drawbreak: internal error: {ex.GetType().Name}: {StrictJson.Excerpt(ex.Message)}. "
                + (result.GetValue(verbose) ? "The details are in the log file." : "Run again with --verbose to keep the details in the log file."));
            // Logging comes after the console line, so the player has been told even if the log
            // cannot be written. The --verbose value is available for every command because the
            // option is recursive.
            if (result.GetValue(verbose))
                LogCrash(result.GetValue(dataDir), ex);
            return ExitCodes.CheckFailed;
        }
    }

    /// <summary>
    /// Best effort: a file, access or user-directory failure is swallowed, so Run still returns its
    /// exit code for the first exception.
    /// </summary>
    private static void LogCrash(string? dataDir, Exception ex)
    {
        try
        {
            // The directory lookup sits inside the try because its UserDirectoriesException is
            // among those filtered below. The using closes the log before control returns to Run.
            using var log = new LogFile(UserDirectories.FromProcess(dataDir).LogFile);
            // ToString, unlike the Message shown on the console, carries the inner exceptions and
            // stack trace; it passes through RelativeSourcePaths before it is written.
            log.Write("ERROR", "internal error: " + GameLog.RelativeSourcePaths(ex.ToString()));
        }
        catch (Exception logFailure) when (logFailure is IOException or UnauthorizedAccessException or UserDirectoriesException)
        {
            // Nowhere to keep the details; the line above has said what happened.
        }
    }
}
