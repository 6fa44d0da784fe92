/*
 * Turns the program's arguments into one run and its exit code. Run handles the leading words
 * (lab, check-content, play, edit) itself, because Parse knows only dashed options, then gives
 * Parse what is left. Parse fills a RunOptions or returns null with a message, and Run adds the
 * play and edit choices to it. After that the order matters: conflicts, the home folder and the
 * input script are checked before a benchmark or a world starts. The world is then run headless or
 * in a window, and preferences and analytics are flushed before the exit code is settled.
 */
using System.Globalization;
using System.Reflection;
using Doorbound.Desktop;
using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Storage;

namespace Doorbound;

/// <summary>The program's commands and options.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int Usage64 = 64;

    /// <summary>Exit code when there is no sound folder for the preferences and logs.</summary>
    public const int NoHome = 1;

    /// <summary>The help text.</summary>
    public const string Usage = """
        Usage: doorbound [options]
               doorbound play FILE [options]
               doorbound edit [FILE] [options]
               doorbound check-content [folder]
               doorbound lab solve|explore|all ...   (doorbound lab --help)

        Options:
          --help              show this help and exit
          --version           show the version and exit
          --size WxH          window size in pixels (default 1280x720)
          --fullscreen        start in full screen (F11 toggles it)
          --headless          run without a window, with the fixed frame time
          --frames N          stop after N frames of game time (1/60 s each)
          --max-fps N         draw at most N frames a second (1 to 1000, default 60); the game runs
                              60 frames of game time a second, so it plays the same at any rate
          --input FILE        scripted pointer: a JSON list of {frame, kind, x, y} (screen pixels, origin
                              lower left), with keys, text and screenshots for a window, or a solution by
                              object name and world position (docs/CONTENT.md)
          --screenshot FILE   write a PNG of the last frame (needs a window)
          --fps               at the end of a window run, print the frames drawn a second after its
                              first second of game time (with --max-fps 1000 and --frames: a level's cost)
          --trace             print every log line as one JSON line on standard output
          --log-level LEVEL   the lines standard output and the log file take: debug, info
                              (default), warning or error; debug adds the game's diagnostic lines
          --scene N           start at build index N (default 0)
          --msaa MODE         multisampling: auto (default; off on a software OpenGL), on or off;
                              without it the settings screen's choice holds
          --shadows MODE      shadows: auto (contact shadows on a software OpenGL, else the sun's
                              depth map at 2048), off, contact, map-low (a 1024 map) or map;
                              without it the settings screen's choice holds
          --open SCREEN       open a screen at the start: title (the default in a window that is not
                              scripted), pause, levels or settings
          --bench             compare the frame rate of 500 lit boxes with a bare raylib loop
          --bench-levels      the frame rate of every level in the window, left alone, with shadows (the
                              2048 map, or --shadows MODE) and without (--scene N: that level alone);
                              --against FOLDER (again for more) measures other content folders in turns
          --demo              play the shader demo scene instead of the game

        Keys in the window: Esc or P pauses and opens the menu (resume, hint, restart, levels,
        settings, quit), H shows a hint, R restarts the level, M mutes, F11 toggles full screen.

        play FILE plays a level file made in the level editor (or given by someone else) after the
        same checks as the game's own levels; a file that fails them is refused with one line.
        edit [FILE] opens the level editor in the window, on FILE or on a new level (docs/EDITOR.md).

        check-content validates every file under the content folder (default: the game's own)
        and lists each problem as file: json.path: message.
        """;

    /// <summary>The program's version.</summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0.0.0";

    /// <summary>Parses the options; null with a message when they are bad.</summary>
    public static RunOptions? Parse(string[] args, out string? error, out bool help, out bool version)
    {
        // Holds the defaults, so an option that is absent from args leaves its own default in
        // place.
        var o = new RunOptions();
        // The --input and --screenshot cases test error after their assignment, so it has to be
        // null before the loop starts.
        error = null;
        help = version = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and moves the loop's own index
            // past it, so the value isn't read again as an option. It takes whatever comes next,
            // dashes included: in "--frames --trace" the value is "--trace", which then fails as a
            // number. Null means the option was the last argument.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                // Returns at once with the options so far, so later arguments are not looked at
                // and the checks after the loop are skipped. "--help --bogus" shows the help,
                // while "--bogus --help" stops at the unknown option first.
                case "--help" or "-h": help = true; return o;
                case "--version": version = true; return o;
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--trace": o.Trace = true; break;
                case "--bench": o.Bench = true; break;
                case "--bench-levels": o.BenchLevels = true; break;
                case "--against":
                {
                    string? v = Value();
                    // Only the folder's existence is tested here; LevelBench.Run looks for the
                    // build file inside it. An option given last arrives as null and is refused by
                    // the same test.
                    if (string.IsNullOrEmpty(v) || !Directory.Exists(v))
                    {
                        error = $"--against needs a content folder (found '{v}')";
                        return null;
                    }
                    // Adds rather than replaces, so the option can be repeated and the folders are
                    // measured in the order given.
                    o.Against.Add(v);
                    break;
                }
                case "--demo": o.Demo = true; break;
                case "--fps": o.ReportFps = true; break;
                case "--size":
                {
                    string? v = Value();
                    // "800x600" gives two parts, 800 and 600. "800" gives one part and "800x600x2"
                    // three, and both are refused by the length test; "800x" gives an empty second
                    // part, which fails to parse. A missing value leaves parts null, which the
                    // pattern also rejects.
                    var parts = v?.Split('x', 'X');
                    // NumberStyles.None lets digits through and nothing else: no sign, spaces or
                    // separators. A negative size therefore fails in the parse, before the range
                    // is tested.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, each 64 to 16384 (found '{v}')";
                        return null;
                    }
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                case "--frames":
                {
                    string? v = Value();
                    // A null value, a sign or a number too large for a long makes TryParse return
                    // false, so n is at least 0 once past this test. Zero itself is accepted.
                    if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                    {
                        error = $"--frames needs a whole number of frames, 0 or more (found '{v}')";
                        return null;
                    }
                    o.Frames = n;
                    break;
                }
                case "--max-fps":
                {
                    string? v = Value();
                    // The range test runs only after a successful parse. The lower bound of 1 also
                    // keeps out zero, which NumberStyles.None would let through.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1000)
                    {
                        error = $"--max-fps needs a whole number of frames a second, 1 to 1000 (found '{v}')";
                        return null;
                    }
                    o.MaxFps = n;
                    break;
                }
                case "--scene":
                {
                    string? v = Value();
                    // Only the form is checked here, since the number of scenes isn't known until
                    // a world exists; Run compares the index with the build order later.
                    // LevelBench.Run instead lowers an index that is too high to the last level,
                    // and reads 0 as every level.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                    {
                        error = $"--scene needs a build index, 0 or more (found '{v}')";
                        return null;
                    }
                    o.Scene = n;
                    break;
                }
                case "--log-level":
                {
                    string? v = Value();
                    if (!TryLogLevel(v, out var level))
                    {
                        error = $"--log-level needs debug, info, warning or error (found '{v}')";
                        return null;
                    }
                    o.LogLevel = level;
                    break;
                }
                case "--msaa":
                {
                    string? v = Value();
                    if (!Desktop.MsaaChoice.TryParse(v, out var mode))
                    {
                        error = $"--msaa needs auto, on or off (found '{v}')";
                        return null;
                    }
                    o.Msaa = mode;
                    // Records that the option appeared at all, so that an explicit "--msaa auto"
                    // can be told from no option.
                    o.MsaaGiven = true;
                    break;
                }
                case "--shadows":
                {
                    string? v = Value();
                    if (!Rendering.ShadowChoice.TryParse(v, out var mode))
                    {
                        error = $"--shadows needs auto, off, contact, map-low or map (found '{v}')";
                        return null;
                    }
                    // Stays null when the option is absent. LevelBench.Run relies on that to fall
                    // back to the full depth map.
                    o.Shadows = mode;
                    break;
                }
                case "--open":
                {
                    string? v = Value();
                    // Enum.TryParse also accepts numbers, so "1" would pass as a screen; the
                    // int.TryParse test refuses those and leaves the names, in either case.
                    if (!Enum.TryParse<Desktop.Screens.MenuScreen>(v, ignoreCase: true, out var screen) || int.TryParse(v, out _))
                    {
                        error = $"--open needs title, pause, levels or settings (found '{v}')";
                        return null;
                    }
                    o.OpenScreen = screen;
                    break;
                }
                case "--input":
                    // Fail runs only when Value returns null. It sets error and hands back null,
                    // so the assignment compiles as one expression and the next line notices the
                    // failure through error.
                    o.InputFile = Value() ?? Fail("--input needs a file name", out error);
                    if (error is not null) return null;
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Value() ?? Fail("--screenshot needs a file name", out error);
                    if (error is not null) return null;
                    break;
                default:
                    // Stray words without dashes end up here too, such as a second file name after
                    // "play FILE".
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        // The checks on pairs of options wait until the loop is done, so the order on the command
        // line makes no difference. MaxFps is null unless given, so even "--max-fps 60", the
        // documented default, is refused here.
        if (o.Headless && o.MaxFps is not null)
        {
            error = "--max-fps caps a window's drawing: it cannot be used with --headless";
            return null;
        }
        if (o.Headless && o.ReportFps)
        {
            error = "--fps measures a window's drawing: it cannot be used with --headless";
            return null;
        }
        if (o.Headless && o.ScreenshotFile is not null)
        {
            error = "--screenshot needs a window: it cannot be used with --headless";
            return null;
        }
        // Problem gives a message, or null when the target will do. Asking now reports a bad
        // target before the run, not after the last frame has been played.
        if (o.ScreenshotFile is { } shot && ScreenshotTarget.Problem(shot) is { } badShot)
        {
            error = badShot;
            return null;
        }
        return o;
    }

    /// <summary>
    /// Matches the exact lower-case words, so "Info" is refused, and null falls to the last arm. An
    /// unknown word still sets level to Info because an out parameter needs a value; callers must
    /// go by the returned bool.
    /// </summary>
    private static bool TryLogLevel(string? text, out Engine.Logging.LogLevel level)
    {
        (bool known, level) = text switch
        {
            "debug" => (true, Engine.Logging.LogLevel.Debug),
            "info" => (true, Engine.Logging.LogLevel.Info),
            "warning" => (true, Engine.Logging.LogLevel.Warning),
            "error" => (true, Engine.Logging.LogLevel.Error),
            _ => (false, Engine.Logging.LogLevel.Info),
        };
        return known;
    }

    /// <summary>
    /// Looks up the game's own content folder. When the search fails it prints the reason and
    /// returns null, so a caller need only choose its exit code. Other exceptions than
    /// DirectoryNotFoundException pass through.
    /// </summary>
    private static string? FindContent(TextWriter stderr)
    {
        try
        {
            return ContentRoot.Find();
        }
        catch (DirectoryNotFoundException e)
        {
            stderr.WriteLine("doorbound: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Returns null as well as setting error, so that it can stand on the right of ?? where a file
    /// name is expected.
    /// </summary>
    private static string? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    /// <summary>Parses args, runs what they ask for and returns the exit code.</summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        // Callers may pass their own writers to capture the output; null means the console.
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        // The leading words are compared before Parse is called, since Parse would report them as
        // unknown options. The lab command gets the arguments after its own name and does its own
        // parsing.
        if (args.Length > 0 && args[0] == "lab") return Lab.LabCommand.Run(args[1..], stdout, stderr);
        if (args.Length > 0 && args[0] == "check-content")
        {
            // The length counts the command word itself, so 2 means one folder and 1 means the
            // game's own content.
            if (args.Length > 2)
            {
                stderr.WriteLine("doorbound: check-content takes at most one folder");
                return Usage64;
            }
            string? folder = args.Length == 2 ? args[1] : FindContent(stderr);
            // Null comes only from FindContent, which has already printed why.
            if (folder is null) return 1;
            if (!Directory.Exists(folder))
            {
                stderr.WriteLine($"doorbound: {folder} is not a folder");
                return 1;
            }
            return ContentCheck.Run(folder, stdout, GameWiring.ContentKinds());
        }
        string? playPath = null;
        if (args.Length > 0 && args[0] == "play")
        {
            // A dash marks an option, so "play --headless" is reported as a missing file and not
            // taken as a file of that name.
            if (args.Length < 2 || args[1].StartsWith('-'))
            {
                stderr.WriteLine("doorbound: play needs a level file: doorbound play FILE [options]");
                return Usage64;
            }
            playPath = args[1];
            // Drops the word and the file, leaving just options for Parse.
            args = args[2..];
        }
        bool edit = false;
        string? editPath = null;
        // The test on playPath keeps the two commands apart: in "play a.json edit" the last word
        // is left for Parse, which refuses it.
        if (playPath is null && args.Length > 0 && args[0] == "edit")
        {
            edit = true;
            if (args.Length > 1 && !args[1].StartsWith('-')) editPath = args[1];
            // Drops one or two arguments, depending on whether a file was named. "edit --size
            // 800x600" keeps both size arguments and opens a new level; "edit my.json --fps" keeps
            // only "--fps".
            args = args[(editPath is null ? 1 : 2)..];
        }
        var options = Parse(args, out string? error, out bool help, out bool version);
        // Help and version come before the null test and the conflict checks below, so they answer
        // without a home folder or content.
        if (help) { stdout.WriteLine(Usage); return 0; }
        if (version) { stdout.WriteLine($"doorbound {Version}"); return 0; }
        if (options is null)
        {
            stderr.WriteLine("doorbound: " + error);
            return Usage64;
        }

        if (edit && (options.Headless || options.Demo || options.Bench))
        {
            stderr.WriteLine("doorbound: edit opens the editor in a window: it cannot be used with --headless, --demo or --bench");
            return Usage64;
        }
        options.Edit = edit;
        options.EditFile = editPath;
        // A start index of 0 is also the default, so only another index counts as a conflict. The
        // index is replaced further down by that of the installed level.
        if (playPath is not null && (options.Demo || options.Bench || options.Scene != 0))
        {
            stderr.WriteLine("doorbound: play FILE starts at the file's level: it cannot be used with --scene, --demo or --bench");
            return Usage64;
        }

        // A stop from outside ends the run with the usual code from here on, and once the world exists it saves first:
        // a logout or Ctrl+C right after a win keeps the win.
        using var signals = new ShutdownSignals(stderr);

        // Saves and logs go under the home folder; without a sound one they would land in the working folder.
        if (UserFolders.Problem() is { } noHome)
        {
            // The lab and check-content commands have returned by now, so they work without a home
            // folder; games, the editor and benchmarks do not get past this point.
            stderr.WriteLine("doorbound: " + noHome);
            return NoHome;
        }

        // Stays null without --input, and is handed to GameSetup.Create in that form.
        IPointerScript? script = null;
        if (options.InputFile is { } file)
        {
            try
            {
                script = PointerScript.Parse(RegularFile.ReadAllText(file, RegularFile.ScriptLimit), file);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                // A FormatException's message is printed as it stands, since the parser was given
                // the file name; the reading errors get the name added here. Other exceptions are
                // not caught by the filter.
                stderr.WriteLine("doorbound: " + (e is FormatException ? e.Message : $"cannot read {file}: {e.Message}"));
                return Usage64;
            }
            // Matches only a ScriptedPointer with at least one window event. No script, or another
            // kind of pointer script, skips the two checks inside.
            if (script is ScriptedPointer { WindowEvents: { Count: > 0 } windowEvents })
            {
                // Keys, typed text and pictures are the window's: a run without one would play the pointer alone, and differently.
                if (options.Headless)
                {
                    stderr.WriteLine($"doorbound: {file}: keys, text and screenshots are answered by the window: the script cannot be played with --headless");
                    return Usage64;
                }
                // Finds the first screenshot event, if there is one, so the message can name it
                // and its frame before anything is drawn.
                if (options.ScreenshotFile is null && windowEvents.OfType<ShotEvent>().FirstOrDefault() is { } shot)
                {
                    stderr.WriteLine($"doorbound: {file}: the screenshot \"{shot.Name}\" at frame {shot.Frame} needs --screenshot FILE (its pictures are written beside it)");
                    return Usage64;
                }
            }
        }

        // Both benchmarks return before the game world below is created, so they don't reach its
        // save and flush steps. With --bench and --bench-levels together, this one runs.
        if (options.Bench)
        {
            if (options.Headless) { stderr.WriteLine("doorbound: --bench needs a window"); return Usage64; }
            if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } p) { stderr.WriteLine(p); return DesktopRunner.NoDisplay; }
            return Bench.BoxBench.Run(options, FindContent(stderr), stdout, stderr);
        }
        if (options.BenchLevels)
        {
            if (options.Headless) { stderr.WriteLine("doorbound: --bench-levels needs a window"); return Usage64; }
            if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } p) { stderr.WriteLine(p); return DesktopRunner.NoDisplay; }
            // FindContent may return null here; LevelBench.Run tests for it and returns 1.
            return Bench.LevelBench.Run(options, FindContent(stderr), options.Against, stdout, stderr);
        }

        string? content = FindContent(stderr);
        if (content is null) return 1;
        World world;
        try
        {
            // The simulation's broad-phase code compiles on a pool thread while the world and its first scene are made.
            Engine.Physics.PhysicsWarmUp.Start();
            // The library is needed only to install a played level file.
            world = GameSetup.Create(options, stdout, script, content, out var library);
            if (playPath is not null)
            {
                // Install yields the new level, or null with the refusal. It has to come before
                // the index check and the runner, because the level's index becomes the scene to
                // start at.
                if (Editor.PlayFile.Install(world, library!, playPath, out string? refusal) is not { } own)
                {
                    stderr.WriteLine("doorbound: " + refusal);
                    return 1;
                }
                options.Scene = own.Index;
            }
        }
        catch (ContentException e)
        {
            // One exception carries a list of problems, and each gets its own line. Both creating
            // the world and installing a played file are covered.
            stderr.WriteLine("doorbound: the content has problems:");
            foreach (var problem in e.Errors) stderr.WriteLine("  " + problem);
            return 1;
        }
        // Indexes start at 0, so with 12 scenes the last is 11 and "--scene 12" is refused. Parse
        // has already ruled out negative numbers.
        if (options.Scene >= world.Scenes.BuildOrder.Count)
        {
            stderr.WriteLine($"doorbound: --scene {options.Scene} is past the last build index ({world.Scenes.BuildOrder.Count - 1})");
            return Usage64;
        }
        // Set only now because it needs the world. What FlushFromOutside reports is returned to
        // the signal handling; the local here is separate from the one of the same name below.
        signals.Save = () =>
        {
            string? unsaved = world.Prefs.FlushFromOutside(TimeSpan.FromSeconds(5));
            world.Analytics.Flush(TimeSpan.FromSeconds(2));
            return unsaved;
        };
        // The options go to both runners, so this is how either one gets the stop.
        options.Stop = signals.Stop;
        int code = 1;
        string? unsaved = null;
        try
        {
            // A headless run's code is used directly, while a window run's code goes through
            // SceneFailures.Outcome together with the world, which may settle on another code.
            code = options.Headless
                ? HeadlessRunner.Run(world, options, stderr)
                : SceneFailures.Outcome(world, DesktopRunner.Run(world, options, content, stderr), stderr);
        }
        finally
        {
            // Saves run off the frame thread: the last ones reach the disk before the process ends.
            if (signals.Received is not null) unsaved = world.Prefs.FlushFromOutside(TimeSpan.FromSeconds(5));
            // Runs on a normal end, after a stop and when a runner throws. After a stop, the timed
            // flush above has already kept its report for Finish.
            world.Prefs.Flush();
            // Events still queued for the events file go out before the process ends.
            world.Analytics.Flush(TimeSpan.FromSeconds(2));
        }
        // Reached only when the runner returned; an exception leaves after the flushes instead.
        // The report is null unless a signal was received, and Finish settles the final code from
        // both.
        return signals.Finish(code, unsaved);
    }
}
