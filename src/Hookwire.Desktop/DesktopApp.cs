using System.Diagnostics;

namespace Hookwire.Desktop;

/// <summary>
/// Start-up: reads the options, finds the data folder, checks for a display and runs the game. Every way it can fail
/// before the first frame is one clear message and an exit code: 2 for a bad option or scene name, 1 for no display.
/// </summary>
internal static class DesktopApp
{
    public const int Ok = 0;
    public const int NoDisplay = 1;

    /// <summary>A scene or cue file that cannot be read: the installation is damaged, not the player's options.</summary>
    public const int BrokenContent = 1;

    public static int Run(string[] args)
    {
        var clock = Stopwatch.StartNew();

        // The scenes, their sounds and the large font are made on workers while the options are read and the window
        // opens; start-up waits for them here only when an option names a scene.
        var loading = GameScenes.StartLoading();
        var displayFont = Fonts.PrepareDisplay();
        GameScenes? Loaded() => loading.GetAwaiter().GetResult().Game;
        var namesAsked = false;
        var parsed = CommandLine.Parse(args, () =>
        {
            namesAsked = true;
            return Loaded()?.Registry.Names ?? [];
        });
        if (namesAsked && Loaded() is null)
        {
            return Broken(loading);
        }

        if (parsed.Options is not { } options)
        {
            (parsed.ExitCode == Ok ? Console.Out : Console.Error).WriteLine(parsed.Message.TrimEnd());
            return parsed.ExitCode;
        }

        if (options.LevelFile is { } levelFile)
        {
            // Taken whole now: the host works in the data folder once it runs.
            var full = Path.GetFullPath(levelFile);
            if (!File.Exists(full))
            {
                Console.Error.WriteLine($"--level-file {levelFile}: there is no such file.");
                return CommandLine.BadUsage;
            }

            options = options with { LevelFile = full };
        }

        var data = DataPaths.Resolve(options.DataDir);
        string? record = null;
        if (options.Record is { } recordPath && (record = data.Inside(recordPath, out var problem)) is null)
        {
            Console.Error.WriteLine($"--record {recordPath}: {problem}.");
            return CommandLine.BadUsage;
        }

        string? shot = null;
        if (options.ScreenshotAfter is { } after && (shot = data.Inside(after.Path, out var shotProblem)) is null)
        {
            Console.Error.WriteLine($"--screenshot-after {after.Path}: {shotProblem}.");
            return CommandLine.BadUsage;
        }

        Replay? replay = null;
        if (options.Replay is { } replayPath)
        {
            try
            {
                using var reader = new StreamReader(replayPath);
                replay = ReplayFile.Read(replayPath, reader);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                Console.Error.WriteLine($"--replay: {e.Message}");
                return CommandLine.BadUsage;
            }

            // The replay is read whole before the recording starts, but a recording over it would still destroy it.
            if (record is not null && SameFile(record, replayPath))
            {
                Console.Error.WriteLine($"--record and --replay name the same file \"{record}\": the recording would overwrite the replay.");
                return CommandLine.BadUsage;
            }

            if (options.Scene is null && replay.Scene is { } scene)
            {
                if (Loaded() is not { } game)
                {
                    return Broken(loading);
                }

                if (!game.Registry.Contains(scene))
                {
                    Console.Error.WriteLine($"--replay: the recording starts in scene \"{scene}\", which this game does not have.");
                    return CommandLine.BadUsage;
                }
            }
        }

        if (!Display.Available(out var why))
        {
            Console.Error.WriteLine($"Hookwire needs a display to open its window: {why}.");
            return NoDisplay;
        }

        var setup = new HostSetup(options, data, loading, displayFont, replay, record, shot, clock);
        using var host = new DesktopHost(setup);
        return host.Run();
    }

    /// <summary>The message of a scene or cue file that cannot be read, once the workers have found it.</summary>
    public static int Broken(Task<(GameScenes? Game, string Problem)> loading)
    {
        Console.Error.WriteLine($"The game's content is broken: {loading.GetAwaiter().GetResult().Problem}");
        return BrokenContent;
    }

    /// <summary>Whether two paths reach one file: the same full path, or a link to it.</summary>
    private static bool SameFile(string a, string b)
    {
        static string Resolved(string path)
        {
            var full = Path.GetFullPath(path);
            try
            {
                return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
            }
            catch (IOException)
            {
                return full;
            }
        }

        return string.Equals(Resolved(a), Resolved(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>Everything start-up found out, handed to the host.</summary>
internal sealed record HostSetup(
    HostOptions Options,
    DataPaths Data,
    Task<(GameScenes? Game, string Problem)> Loading,
    Task<Fonts.FontAtlas> DisplayFont,
    Replay? Replay,
    string? RecordPath,
    string? ScreenshotPath,
    Stopwatch SinceStart);
