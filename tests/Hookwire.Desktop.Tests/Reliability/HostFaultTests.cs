using Hookwire.Desktop.Tests.EndToEnd;
using Hookwire.Platform;
using Hookwire.Tests.Reliability;
using Xunit.Abstractions;

namespace Hookwire.Desktop.Tests.Reliability;

/// <summary>
/// The real executable against what goes wrong around it: options and scene names it does not know, replays cut
/// short or from another version, a data folder it cannot write to. Each is one clear message and its exit code
/// (2 for what the player asked, 1 for what the machine lacks), or the game plays on and says what it does without.
/// No display, no sound device and bad option spellings have their own tests beside the window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostFaultTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TestMachine _machine = new();
    private readonly TempFolder _data = new();
    private readonly TempFolder _elsewhere = new();

    public void Dispose()
    {
        _data.Dispose();
        _elsewhere.Dispose();
        _machine.Dispose();
    }

    // Scene names are looked up, never used as paths or patterns: anything but a name the game has is refused.
    [Theory]
    [InlineData("--scene", "../menu", "Unknown scene \"../menu\"")]
    [InlineData("--scene", "MENU", "Unknown scene \"MENU\"")]
    [InlineData("--scene", "menu ", "Unknown scene \"menu \"")]
    [InlineData("--scene", "07", "Unknown scene \"07\"")]
    [InlineData("--scene", "", "Unknown scene \"\"")]
    [InlineData("--replay", "", "--replay takes a path, not an empty name")]
    [InlineData("--record", "", "--record takes a path, not an empty name")]
    [InlineData("--data-dir", " ", "--data-dir takes a path, not an empty name")]
    [InlineData("--record", "../outside.replay", "stay in its data folder")]
    [InlineData("--record", "/tmp/outside.replay", "stay in its data folder")]
    [InlineData("--replay", "/dev/zero", "\"/dev/zero\": it is a device, not a file")]
    [InlineData("--replay", "/tmp", "\"/tmp\": it is a folder, not a file")]
    [InlineData("--level-file", "/tmp", "--level-file /tmp: it is a folder, not a file")]
    [InlineData("--data-dir", "/proc/foo", "The data folder \"/proc/foo\" cannot be used: \"/proc\" belongs to the system")]
    [InlineData("--quit-after", "1e40", "--quit-after takes SECONDS")]
    public void A_name_or_value_the_game_cannot_use_is_one_message_and_exit_code_2(string option, string value, string message)
    {
        using var game = option == "--data-dir" ? Start([], dataDir: value) : Start([option, value]);
        Assert.Equal(2, game.WaitForExit(Patience));
        AssertOneCleanMessage(game, message);
    }

    [Theory]
    [InlineData("hookwire-replay 2\nscene 1\nf 0.016666668 1280 720 -\n", "a replay of another version (\"hookwire-replay 2\")")]
    [InlineData("hookwire-replay 1\nscene nowhere\nf 0.016666668 1280 720 -\n", "starts in scene \"nowhere\"")]
    [InlineData("hookwire-replay 1\nscene 1\nf 0.016666668 1280\nf 0.016666668 1280 720 -\n", "replay:3:")]
    public void A_replay_from_another_version_or_broken_inside_is_refused_with_exit_code_2(string text, string message)
    {
        var replay = _elsewhere.File("bad.replay");
        File.WriteAllText(replay, text);
        using var game = Start(["--replay", replay]);
        Assert.Equal(2, game.WaitForExit(Patience));
        AssertOneCleanMessage(game, message);
    }

    [Fact]
    public void A_recording_over_the_replay_it_plays_is_refused_and_the_replay_kept()
    {
        var replay = _data.File("session.replay");
        const string text = "hookwire-replay 1\nscene 1\nf 0.016666668 1280 720 -\n";
        File.WriteAllText(replay, text);

        // Relative to the data folder, "session.replay" is the replay itself.
        using var game = Start(["--replay", replay, "--record", "session.replay"]);
        Assert.Equal(2, game.WaitForExit(Patience));
        AssertOneCleanMessage(game, "name the same file");
        Assert.Equal(text, File.ReadAllText(replay));
    }

    [SkippableFact]
    public void A_replay_cut_off_when_its_recording_was_killed_plays_its_whole_frames_and_says_where_it_was_cut()
    {
        _machine.RequireDisplay();
        var replay = _elsewhere.File("killed.replay");
        var frames = string.Concat(Enumerable.Repeat("f 0.016666668 1280 720 640 360\n", 30));
        File.WriteAllText(replay, $"hookwire-replay 1\nscene 1\n{frames}f 0.0166666");

        using var game = Start(["--replay", replay, "--quit-after", "1"]);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains($"was cut off in line 33 when its recording stopped; its 30 whole frames play", game.Output, StringComparison.Ordinal);
        Assert.Contains("Replay finished after 30 frames", game.Output, StringComparison.Ordinal);
        Assert.Contains("Scene \"1\" loaded.", game.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_read_only_data_folder_plays_on_warns_of_the_log_and_the_progress_and_is_left_as_it_was()
    {
        _machine.RequireDisplay();
        File.WriteAllText(_data.File(HostLog.FileName), "the last session's log\n");
        var before = Snapshot(_data.Path);
        using var readOnly = ReadOnlyFolder.TryMake(_data.Path);
        Skip.If(readOnly is null, "no way to make a folder read-only holds for this user here");
        output.WriteLine($"read-only by {readOnly!.Method}");

        // Level 1 writes "current" and "max" as it loads: the save fails, the level plays on.
        using var game = Start(["--scene", "1", "--quit-after", "1.5"]);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("The log file could not be written", game.Output, StringComparison.Ordinal);
        Assert.Single(Lines(game, "[Warning] Progress cannot be saved"));
        Assert.Contains("Scene \"1\" loaded.", game.Output, StringComparison.Ordinal);
        Assert.Contains("On screen: \"Progress is not being saved: the folder cannot be written to\"", game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", game.Output, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(_data.Path));
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_made_plays_on_with_its_progress_in_memory()
    {
        _machine.RequireDisplay();
        var blocked = _elsewhere.File("a-file");
        File.WriteAllText(blocked, "in the way");

        using var game = Start(["--scene", "1", "--quit-after", "1"], dataDir: Path.Combine(blocked, "data"));
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Single(Lines(game, "[Warning] The data folder"));
        Assert.Single(Lines(game, "[Warning] Progress cannot be saved"));
        Assert.Contains("Scene \"1\" loaded.", game.Output, StringComparison.Ordinal);
        Assert.Equal("in the way", File.ReadAllText(blocked));
    }

    [SkippableFact]
    public void Every_file_the_game_writes_lies_in_its_data_folder()
    {
        _machine.RequireDisplay();
        _machine.RequireSoundServer();
        var overridden = Directory.CreateDirectory(_elsewhere.File("override")).FullName;

        using var game = Start(["--scene", "1", "--record", _data.File("runs/first.replay"), "--screenshot-after", "0.5", "shots/half.png", "--quit-after", "1"],
            new Dictionary<string, string?> { [DataFolder.OverrideVariable] = overridden });
        Assert.Equal(0, game.WaitForExit(Patience));

        Assert.Equal(
            [DataFolderLock.FileName, HostLog.FileName, FileProgressStore.FileName, FileProgressStore.BackupName, "runs/first.replay", "shots/half.png"],
            Files(_data.Path).Order(StringComparer.Ordinal));

        // Its home, the folder it was started in and the folder the override names hold nothing of the game's. The
        // sound library's cookie goes where PULSE_COOKIE says, outside all three; the graphics driver keeps compiled
        // shaders in the home's cache, as it does for every program that draws. Neither is the game's to stop.
        Assert.DoesNotContain(Files(_machine.Home.Home), f => !f.StartsWith(".cache/mesa_shader_cache/", StringComparison.Ordinal));
        Assert.Empty(Files(_machine.Work));
        Assert.Empty(Files(overridden));
    }

    [SkippableFact]
    public void A_plain_start_keeps_only_its_compile_list_outside_the_data_folder()
    {
        _machine.RequireDisplay();

        // A player's start (the menu) is the one start that keeps a list of what it compiled, for the next start to
        // compile ahead: it lies in the home's cache folder, one list for this build, never among the saves.
        for (var start = 0; start < 2; start++)
        {
            using var game = Start(["--quit-after", "1"]);
            Assert.Equal(0, game.WaitForExit(Patience));
        }

        var ours = Files(_machine.Home.Home).Where(f => !f.StartsWith(".cache/mesa_shader_cache/", StringComparison.Ordinal)).ToList();
        var list = Assert.Single(ours);
        Assert.StartsWith(".cache/Hookwire/start-", list, StringComparison.Ordinal);
        Assert.EndsWith(".jitprofile", list, StringComparison.Ordinal);
        Assert.Empty(Files(_machine.Work));
        Assert.DoesNotContain(Files(_data.Path), f => f.EndsWith(".jitprofile", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Links_in_the_data_folder_never_carry_the_log_or_a_screenshot_out_of_it()
    {
        _machine.RequireDisplay();
        EndToEnd.Desktop.RequireTool("xdotool");
        var outside = Directory.CreateDirectory(_elsewhere.File("outside")).FullName;
        File.CreateSymbolicLink(_data.File(HostLog.FileName), Path.Combine(outside, "taken.log"));
        Directory.CreateSymbolicLink(_data.File(DataPaths.ScreenshotFolder), outside);

        using var game = Start(["--scene", "1", "--quit-after", "30"]);
        Assert.True(game.WaitFor("first frame after", Patience), game.Output);
        var window = game.WindowId(Patience);
        Tools.Key(_machine, window, "F12");
        Assert.True(game.WaitFor("[Warning] Screenshot not saved", Patience), game.Output);
        WindowClose.Send(_machine, window);
        Assert.Equal(0, game.WaitForExit(Patience));

        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        Assert.Null(new FileInfo(_data.File(HostLog.FileName)).LinkTarget);
        Assert.Contains("Scene \"1\" loaded.", File.ReadAllText(_data.File(HostLog.FileName)), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_data.Path, "screenshot*.png"));
    }

    private GameProcess Start(string[] args, IDictionary<string, string?>? environment = null, string? dataDir = null) =>
        GameProcess.Start(_machine, [.. args, "--data-dir", dataDir ?? _data.Path], environment);

    private static void AssertOneCleanMessage(GameProcess game, string message)
    {
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1 && lines[0].Contains(message, StringComparison.Ordinal), $"expected one line saying \"{message}\", got:\n{game.Output}");
    }

    private static List<string> Lines(GameProcess game, string start) =>
        game.Output.Split('\n').Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();

    private static List<string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .ToList();

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);
}
