/*
 * Turns the argument list into a CommandLineResult: options to run with, or an exit code and text.
 * Parse lets System.CommandLine split the arguments, then checks what that library does not, such
 * as option pairs that conflict, scene names, number ranges and blank paths. The first check that
 * fails ends the parse. TryParseSize and TryParseSeconds turn option text into numbers in the
 * invariant culture. Nothing is printed here: DesktopApp.Run writes the message and returns the
 * code.
 */
using System.CommandLine;
using System.Globalization;
using Hookwire.Help;

namespace Hookwire.Desktop;

/// <summary>
/// The host's options. A mistake is one clear line on standard error and exit code 2, never a stack trace.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// CommandLineResult.Fail and DesktopApp.Refuse both use this code, so a bad option ends the
    /// same way whether it is caught here or in a later file check.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>The smallest window the view still reads in.</summary>
    public const int MinWindow = 320;

    /// <summary>
    /// Limits width and height alike. The least height has no constant of its own: it is MinWindow
    /// * 9 / 16, which is 180.
    /// </summary>
    public const int MaxWindow = 16384;

    /// <summary>
    /// Parses the arguments: options, or the exit code and message that end the program instead. The scene names
    /// are asked for only when an option names a scene, since they may still be loading.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, Func<IReadOnlyCollection<string>> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(sceneNames);

        // A level file handed over alone is how a desktop opens one on a double-click.
        if (args is [var only] && !only.StartsWith('-') && LevelFileDesk.IsLevelFile(only))
        {
            // Rewritten as the named option, so a lone file passes through the same checks. Any
            // other lone word goes to the parser unchanged and, as no positional argument is
            // declared, comes back as an error.
            args = ["--level-file", only];
        }

        var scene = new Option<string>("--scene") { Description = "Start in this scene instead of the one the progress record picks.", HelpName = "NAME" };
        var dataDir = new Option<string>("--data-dir") { Description = "Keep progress, screenshots and recordings in this folder.", HelpName = "PATH" };
        // Read as text, not numbers, so that TryParseSize decides what is valid and the error can
        // quote what was typed.
        var windowed = new Option<string>("--windowed") { Description = "Open a window of this size, for example 1280x720.", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 or Alt+Enter switches back)." };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound muted (M switches it)." };
        var console = new Option<bool>("--console") { Description = "Put the log console on every scene." };
        var record = new Option<string>("--record") { Description = "Record the session's input to this file in the data folder.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play a recorded input file instead of live input until it ends.", HelpName = "FILE" };
        // The arity demands exactly two values, and AllowMultipleArgumentsPerToken lets both
        // follow a single --screenshot-after.
        var screenshot = new Option<string[]>("--screenshot-after")
        {
            Description = "Save a PNG screenshot to PATH in the data folder after SECONDS of game time.",
            HelpName = "SECONDS PATH",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        var quitAfter = new Option<string>("--quit-after") { Description = "Close the game after SECONDS of game time.", HelpName = "SECONDS" };
        var levelFile = new Option<string>("--level-file") { Description = "Play this scene file, and reload it whenever it changes on disk.", HelpName = "PATH" };
        var highContrast = new Option<bool>("--high-contrast") { Description = "Draw the board in strong colours on black (C switches it)." };
        var reducedMotion = new Option<bool>("--reduced-motion") { Description = "Turn off the host's decorative motion: pulses and fades." };
        var logUi = new Option<bool>("--log-ui") { Description = "Log every button of a screen with its rectangle in window pixels when the screen opens." };
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line on the terminal, not only warnings and errors." };

        var root = new RootCommand("Hookwire: press the start piece, send the signal, roll out the hooks.")
        {
            scene, dataDir, windowed, fullscreen, mute, console, record, replay, screenshot, quitAfter, levelFile, highContrast, reducedMotion, logUi, verbose,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            return CommandLineResult.Fail(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        }

        // With no action of our own set, an action here is the built-in --help or --version.
        if (result.Action is not null)
        {
            // Captured as text instead of going straight to the console, so that DesktopApp.Run
            // does the printing and can return HelpNotShown when the terminal refuses it.
            var text = new StringWriter(CultureInfo.InvariantCulture);
            result.Invoke(new InvocationConfiguration { Output = text, Error = text });
            return CommandLineResult.Exit(0, text.ToString());
        }

        // A text option that was not given stays null, and the checks below rely on that to tell
        // "absent" from "empty". Windowed, ScreenshotAfter and QuitAfter are added later, once
        // their text has been parsed.
        var options = new HostOptions
        {
            Scene = result.GetValue(scene),
            DataDir = result.GetValue(dataDir),
            Fullscreen = result.GetValue(fullscreen),
            Mute = result.GetValue(mute),
            Console = result.GetValue(console),
            Verbose = result.GetValue(verbose),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            LevelFile = result.GetValue(levelFile),
            HighContrast = result.GetValue(highContrast),
            ReducedMotion = result.GetValue(reducedMotion),
            LogUi = result.GetValue(logUi),
        };

        // Comes before the scene name check, so this conflict is reported without waiting for the
        // scenes to load.
        if (options.LevelFile is not null && (options.Scene is not null || options.Replay is not null))
        {
            return CommandLineResult.Fail("--level-file plays the file's own scene: it cannot be used with --scene or --replay.");
        }

        // The "is var" pattern always matches; it is there to call sceneNames once, and only when
        // a scene was named. If the content failed to load, DesktopApp passes an empty list, so
        // this check fails, but it then reports the broken content instead of this message.
        if (options.Scene is { } name && sceneNames() is var scenes && !scenes.Contains(name))
        {
            return CommandLineResult.Fail($"Unknown scene \"{name}\". The scenes are: {string.Join(", ", scenes)}.");
        }

        if (result.GetValue(windowed) is { } size)
        {
            if (!TryParseSize(size, out var w, out var h))
            {
                return CommandLineResult.Fail($"--windowed takes a size such as 1280x720, from {MinWindow}x{MinWindow * 9 / 16} to {MaxWindow}x{MaxWindow}, not \"{size}\".");
            }

            options = options with { Windowed = (w, h) };
        }

        // Without the option there are no two values to match, so the block is skipped.
        if (result.GetValue(screenshot) is { Length: 2 } shot)
        {
            if (!TryParseSeconds(shot[0], out var seconds))
            {
                return CommandLineResult.Fail($"--screenshot-after takes SECONDS (a number of 0 or more) and PATH, not \"{shot[0]}\".");
            }

            // Only the extension is checked here, in any letter case. Whether the path stays in
            // the data folder is decided later by DataPaths.Inside.
            if (!shot[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return CommandLineResult.Fail($"--screenshot-after saves PNG pictures: PATH must end in .png, not \"{shot[1]}\".");
            }

            options = options with { ScreenshotAfter = (seconds, shot[1]) };
        }

        if (result.GetValue(quitAfter) is { } quit)
        {
            if (!TryParseSeconds(quit, out var seconds))
            {
                return CommandLineResult.Fail($"--quit-after takes SECONDS, a number of 0 or more, not \"{quit}\".");
            }

            // The host compares this with the engine's time after drawing each frame, so 0 closes
            // the game after its first one.
            options = options with { QuitAfter = seconds };
        }

        // An empty name is a script's unset variable: falling back to the player's own folder or file would be a guess.
        foreach (var (option, value) in new[] { ("--data-dir", options.DataDir), ("--record", options.Record), ("--replay", options.Replay) })
        {
            // Null means the option was not given and passes. A blank --data-dir has to stop here
            // because DataPaths.Resolve treats blank as absent and would pick the default folder.
            if (value is not null && string.IsNullOrWhiteSpace(value))
            {
                return CommandLineResult.Fail($"{option} takes a path, not an empty name.");
            }
        }

        return CommandLineResult.Run(options);
    }

    /// <summary>
    /// "1280x720" gives 1280 and 720. NumberStyles.None takes digits only, so "+1280x720" and "1280
    /// x 720" fail, as does null, which is read as empty text. Use the numbers only on true:
    /// "100x720" returns false with width already set to 100.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Both are set first because the && chain can stop before either TryParse has assigned its
        // own.
        width = height = 0;
        var parts = (text ?? string.Empty).Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindow and <= MaxWindow
            && height is >= MinWindow * 9 / 16 and <= MaxWindow;
    }

    /// <summary>
    /// Accepts "2.5" and "1e3" (1000) but not "2,5", whatever the system's language. "NaN" and
    /// "Infinity" do parse as floats, so IsFinite is needed to refuse them. The range is 0 to
    /// 10,000,000 inclusive, and a refused number such as -1 is still left in seconds.
    /// </summary>
    public static bool TryParseSeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && float.IsFinite(seconds)
        && seconds >= 0f
        && seconds <= 1e7f;
}
