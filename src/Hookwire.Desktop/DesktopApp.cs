using System.Diagnostics;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Start-up: reads the options, finds the data folder, checks for a display and runs the game. Every way it can fail
/// before the first frame is one clear message and an exit code: 2 for a bad option or scene name, 1 for no display.
/// </summary>
internal static class DesktopApp
{
    public const int Ok = 0;
    public const int NoDisplay = 1;

    /// <summary>The help or version asked for could not be printed: the terminal took nothing.</summary>
    public const int HelpNotShown = 1;

    /// <summary>A scene or cue file that cannot be read: the installation is damaged, not the player's options.</summary>
    public const int BrokenContent = 1;

    public static int Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        StartupMemory.Prepare();

        // The scenes, their sounds and the fonts' atlases are made on workers while the options are read and the window
        // opens; start-up waits for them here only when an option names a scene.
        var loading = GameScenes.StartLoading();
        var faces = Fonts.Prepare();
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
            // The help on a terminal that takes nothing (--help > /dev/full) is a failure to show it.
            var shown = Say(parsed.ExitCode == Ok ? Console.Out : Console.Error, parsed.Message.TrimEnd());
            return shown || parsed.ExitCode != Ok ? parsed.ExitCode : HelpNotShown;
        }

        // Only a player's plain start records its compiling, and replays the last one: a help or a refused option
        // would leave the next start a list of almost nothing, and a start in a named scene, level file or replay
        // compiles for another first scene than the player's.
        if (options is { Scene: null, LevelFile: null, Replay: null })
        {
            StartupProfile.Start();
        }

        if (options.LevelFile is { } levelFile)
        {
            // Taken whole now: the host works in the data folder once it runs.
            var full = Path.GetFullPath(levelFile);
            if (PlainFile.KindAt(full) == FileKind.Missing)
            {
                return Refuse($"--level-file {levelFile}: there is no such file.");
            }

            if (Directory.Exists(full))
            {
                return Refuse($"--level-file {levelFile}: {PlainFile.Describe(FileKind.Folder)}.");
            }

            options = options with { LevelFile = full };
        }

        var data = DataPaths.Resolve(options.DataDir);
        if (DataFolderProblem(data.Root) is { } folderProblem)
        {
            return Refuse($"The data folder \"{data.Root}\" cannot be used: {folderProblem}.");
        }

        string? record = null;
        if (options.Record is { } recordPath && (record = data.Inside(data.Named(recordPath), out var problem)) is null)
        {
            return Refuse($"--record {recordPath}: {problem}.");
        }

        string? shot = null;
        if (options.ScreenshotAfter is { } after && (shot = data.Inside(after.Path, out var shotProblem)) is null)
        {
            return Refuse($"--screenshot-after {after.Path}: {shotProblem}.");
        }

        Replay? replay = null;
        if (options.Replay is { } replayName)
        {
            // Read through once now, with every check, so a broken replay stops the game before its window opens; it
            // is read again frame by frame as it plays.
            var replayPath = data.Named(replayName);
            options = options with { Replay = replayPath };
            try
            {
                replay = ReplayFile.Check(replayPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                return Refuse($"--replay: {OneLine(e.Message)}");
            }

            // The replay is read whole before the recording starts, but a recording over it would still destroy it.
            if (record is not null && SameFile(record, replayPath))
            {
                return Refuse($"--record and --replay name the same file \"{record}\": the recording would overwrite the replay.");
            }

            if (options.Scene is null && replay.Scene is { } scene)
            {
                if (Loaded() is not { } game)
                {
                    return Broken(loading);
                }

                if (!game.Registry.Contains(scene))
                {
                    return Refuse($"--replay: the recording starts in scene \"{scene}\", which this game does not have.");
                }
            }
        }

        if (!Display.Available(out var why))
        {
            Say(Console.Error, $"Hookwire needs a display to open its window: {why}.");
            return NoDisplay;
        }

        var setup = new HostSetup(options, data, loading, faces, replay, record, shot, clock);
        using var host = new DesktopHost(setup);
        return host.Run();
    }

    /// <summary>A bad option or file named on the command line: its one line on standard error, exit 2.</summary>
    private static int Refuse(string line)
    {
        Say(Console.Error, line);
        return CommandLine.BadUsage;
    }

    /// <summary>
    /// Prints a line, or nothing when the terminal takes nothing (a full disk, a closed pipe): the exit code still
    /// tells the story, and a stack trace would tell it worse.
    /// </summary>
    internal static bool Say(TextWriter writer, string text)
    {
        try
        {
            writer.WriteLine(text);
            writer.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            return false;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Why a data folder cannot be used at all: it would be made on a system file tree such as /proc, which takes no
    /// folders. Null for any other, even one that cannot be made or written (the game plays on there without saving,
    /// and says so).
    /// </summary>
    private static string? DataFolderProblem(string root)
    {
        for (var at = root; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (PlainFile.KindAt(at) == FileKind.Missing)
            {
                continue;
            }

            return at == root || !IsSystemTree(at) ? null : $"\"{at}\" belongs to the system and takes no folders";
        }

        return null;
    }

    /// <summary>The kernel's own trees, where a folder can be asked for and never made.</summary>
    private static bool IsSystemTree(string path) =>
        OperatingSystem.IsLinux() && (path is "/proc" or "/sys" || path.StartsWith("/proc/", StringComparison.Ordinal) || path.StartsWith("/sys/", StringComparison.Ordinal));

    /// <summary>The message of a scene or cue file that cannot be read, once the workers have found it.</summary>
    public static int Broken(Task<(GameScenes? Game, string Problem)> loading)
    {
        Say(Console.Error, $"The game's content is broken: {loading.GetAwaiter().GetResult().Problem}");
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
