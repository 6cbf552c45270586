using System.Globalization;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game in a real window on the test's own X server, playing into its own sound server's null sink, with a
/// fresh data folder: from the menu to level 1, the hook heard rolling, a recorded level replayed to its end, and
/// progress kept across a close.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Sound well above the null sink's silence: a cue at its quietest note is some hundreds.</summary>
    private const double Heard = 200;

    /// <summary>How long a busy machine may take to uncover a level's board, or to play a sound that is due.</summary>
    private static readonly TimeSpan Shortly = TimeSpan.FromSeconds(30);

    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    private static string S(float v) => v.ToString(CultureInfo.InvariantCulture);

    [SkippableFact]
    public void On_an_empty_data_folder_the_menu_plays_t1_and_a_click_on_play_shows_level_1_letterboxed()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        _machine.RequireSoundServer();
        const int tall = 900;
        var play = GameLayout.PlayButton(Width, tall);
        var start = GameLayout.StartPiece(Width, tall);
        using var data = new TempFolder();

        // The recording starts first: the menu greets within half a second of the start.
        using var sink = new SinkRecording(_machine);
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{tall}", "--quit-after", "40"]);
        Assert.True(game.WaitFor("Scene \"menu\" loaded.", Patience), game.Output);
        Assert.True(game.WaitFor("first frame after", Patience), game.Output);
        Wait.For("the menu's t1 on the sink", () => sink.Loudest() > Heard, Shortly, () => $"loudest {sink.Loudest():F0}\n{game.Output}");
        sink.StopAndMeasure();

        var window = game.WindowId(Patience);
        Tools.Click(_machine, window, play.X, play.Y);
        Assert.True(game.WaitFor("Scene \"1\" loaded.", Patience), game.Output);

        // A first run opens the help over level 1 by itself; F1 closes it.
        Assert.True(game.WaitFor("The help opened by itself on the first run.", Patience), game.Output);
        Tools.Key(_machine, window, "F1");
        using var shot = BoardInView(game, window, data.Path, start);
        Assert.Equal((Width, tall), (shot.Width, shot.Height));
        Screenshot.Near((6, 6, 8), shot[Width / 2, 20], 0, "the letterbox bar above the view");
        Screenshot.Near((6, 6, 8), shot[Width / 2, tall - 20], 0, "the letterbox bar below the view");
    }

    [SkippableFact]
    public void A_real_click_on_the_start_piece_starts_the_hook_and_its_roll_is_heard()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        _machine.RequireSoundServer();
        var start = GameLayout.StartPiece(Width, Height);
        using var data = new TempFolder();
        using var game = GameProcess.Start(_machine, ["--scene", "1", "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "30"]);
        Assert.True(game.WaitFor("first frame after", Patience), game.Output);
        var window = game.WindowId(Patience);
        BoardInView(game, window, data.Path, start).Dispose();

        // The level's own sounds are over once the board shows; the recording hears what the press starts, through
        // the level's end: the roll stopped mid-wave, the hook's snap, the level-complete tune and the scene change.
        using var sink = new SinkRecording(_machine);
        Tools.Click(_machine, window, start.Centre.X, start.Centre.Y);
        Wait.For("the hook's roll on the sink", () => sink.Loudest() > Heard, Shortly, () => $"loudest {sink.Loudest():F0}\n{game.Output}");
        Assert.True(game.WaitFor("Scene \"2\" loaded.", Patience), game.Output);
        var ended = sink.Seconds;
        Wait.For("the level's end on the sink", () => sink.Seconds > ended + 1.5, Shortly, () => $"{sink.Seconds:F2} s recorded\n{game.Output}");
        var (share, at) = sink.StepAndStop();
        Assert.True(share < HardStep, $"the sink jumps by {share:P1} of full scale {at:F3} s into the recording");
    }

    /// <summary>A jump between two samples of the sink heard as a click or a hard buzz: an eighth of full scale.</summary>
    private const double HardStep = 0.12;

    [SkippableFact]
    public void A_recorded_play_of_level_1_replays_to_its_end_and_the_store_then_holds_current_2()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        var start = GameLayout.StartPiece(Width, Height);
        using var recorded = new TempFolder();
        using (var game = GameProcess.Start(_machine, ["--scene", "1", "--data-dir", recorded.Path, "--windowed", $"{Width}x{Height}", "--record", "level1.replay"]))
        {
            Assert.True(game.WaitFor("first frame after", Patience), game.Output);
            var window = game.WindowId(Patience);
            BoardInView(game, window, recorded.Path, start).Dispose();
            Tools.Click(_machine, window, start.Centre.X, start.Centre.Y);
            Assert.True(game.WaitFor("Scene \"2\" loaded.", Patience), game.Output);
            WindowClose.Send(_machine, window);
            Assert.Equal(0, game.WaitForExit(Patience));
        }

        using var replayed = new TempFolder();
        using (var game = GameProcess.Start(_machine, ["--replay", recorded.File("level1.replay"), "--data-dir", replayed.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "60"]))
        {
            Assert.True(game.WaitFor("Replay finished", Patience), game.Output);
            Assert.Contains("Scene \"2\" loaded.", game.Output, StringComparison.Ordinal);
            WindowClose.Send(_machine, game.WindowId(Patience));
            Assert.Equal(0, game.WaitForExit(Patience));
        }

        Assert.Equal(2, GameLayout.StoredCurrent(replayed.Path));
    }

    [SkippableFact]
    public void Closing_the_window_keeps_the_progress_and_a_second_start_resumes_through_the_loader()
    {
        _machine.RequireDisplay();
        using var data = new TempFolder();
        using (var first = GameProcess.Start(_machine, ["--scene", "3", "--data-dir", data.Path, "--windowed", $"{Width}x{Height}"]))
        {
            Assert.True(first.WaitFor("first frame after", Patience), first.Output);
            WindowClose.Send(_machine, first.WindowId(Patience));
            Assert.Equal(0, first.WaitForExit(Patience));
        }

        Assert.Equal(3, GameLayout.StoredCurrent(data.Path));

        using var second = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "1"]);
        Assert.Equal(0, second.WaitForExit(Patience));
        var output = second.Output;
        var loader = output.IndexOf("Scene \"loader\" loaded.", StringComparison.Ordinal);
        Assert.True(loader >= 0, output);
        Assert.True(output.IndexOf("Scene \"3\" loaded.", loader, StringComparison.Ordinal) > loader, output);
        Assert.Equal(3, GameLayout.StoredCurrent(data.Path));
    }

    [SkippableFact]
    public void With_no_audio_server_the_game_plays_a_replay_of_level_1_to_its_end_in_silence()
    {
        _machine.RequireDisplay();
        var start = GameLayout.StartPiece(Width, Height);
        using var data = new TempFolder();
        var replay = data.File("press.replay");
        using (var writer = new StreamWriter(replay))
        {
            ReplayFile.WriteHeader(writer, "1");
            var at = new Vector2(start.Centre.X, start.Centre.Y);
            for (var i = 0; i < 60 * 7; i++)
            {
                var f = new InputFrame { DeltaTime = 1f / 60f, Width = Width, Height = Height, Mouse = at };
                if (i is 120 or 126)
                {
                    f.Pointers.Add(new PointerEvent(0, i == 120, at));
                }

                ReplayFile.WriteFrame(writer, f);
            }
        }

        using var game = GameProcess.Start(_machine,
            ["--replay", replay, "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", S(7.5f)],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/hookwire-no-sound", ["PULSE_SINK"] = null });

        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("plays silent", game.Output, StringComparison.Ordinal);
        Assert.Contains("Scene \"2\" loaded.", game.Output, StringComparison.Ordinal);
        Assert.Equal(2, GameLayout.StoredCurrent(data.Path));
    }

    [SkippableFact]
    public void Muted_from_the_start_the_menu_is_silent_and_shows_the_crossed_out_speaker()
    {
        _machine.RequireDisplay();
        _machine.RequireSoundServer();
        using var data = new TempFolder();
        double loudest;
        using (var sink = new SinkRecording(_machine))
        {
            using var game = GameProcess.Start(_machine, ["--mute", "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--screenshot-after", "1.5", "muted.png", "--quit-after", "1.6"]);
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains("Scene \"menu\" loaded.", game.Output, StringComparison.Ordinal);
            loudest = sink.StopAndMeasure();
        }

        Assert.True(loudest < Heard / 4, $"The muted menu was heard on the sink (loudest {loudest:F0}).");

        // The sign sits in the view's top-right corner; its red bar crosses its centre.
        using var shot = new Screenshot(data.File("muted.png"));
        var unit = MathF.Max(14f, Height * 0.035f);
        Screenshot.Near((255, 89, 77), shot[(int)MathF.Round(Width - (unit * 1.6f)), (int)MathF.Round(unit * 1.6f)], 12, "the mute sign's bar");
    }

    [SkippableFact]
    public void Started_muted_then_unmuted_with_m_the_game_s_cues_are_heard()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        _machine.RequireSoundServer();
        var start = GameLayout.StartPiece(Width, Height);
        using var data = new TempFolder();
        using var game = GameProcess.Start(_machine, ["--mute", "--scene", "1", "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "30"]);
        Assert.True(game.WaitFor("first frame after", Patience), game.Output);
        var window = game.WindowId(Patience);
        BoardInView(game, window, data.Path, start).Dispose();

        // A muted start opens no device: the one the sound now needs is opened by M, and the game's cues must reach
        // it. The press's own sound is the window's and over within a third of a second; what is heard half a second
        // after the first sound is the game's: the hook's roll, its snap, the level-complete tune.
        Tools.Key(_machine, window, "m");
        Assert.True(game.WaitFor("Sound on.", Patience), game.Output);
        using var sink = new SinkRecording(_machine);
        Tools.Click(_machine, window, start.Centre.X, start.Centre.Y);
        Wait.For(
            "the game's cues on the sink after the press's sound",
            () => sink.FirstLouderThan(Heard) is { } first && sink.Loudest(first + 0.5) > Heard,
            Shortly,
            () => $"first heard at {sink.FirstLouderThan(Heard)} s, loudest {sink.Loudest():F0}\n{game.Output}");
        Assert.DoesNotContain("plays silent", game.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Holding_escape_in_a_level_closes_the_game()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        using var game = GameProcess.Start(_machine, ["--scene", "1", "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "50"]);
        Assert.True(game.WaitFor("first frame after", Patience), game.Output);
        var window = game.WindowId(Patience);

        // Held, as a player holds it: a tap shorter than a frame of a busy machine would never be seen as held.
        var closed = System.Diagnostics.Stopwatch.StartNew();
        Tools.Hold(_machine, window, "Escape", () => game.HasExited, TimeSpan.FromSeconds(15));
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.True(closed.Elapsed < TimeSpan.FromSeconds(20), "The game ran on to its --quit-after instead of quitting on Escape.");
    }

    /// <summary>
    /// Waits, looking at the window, until level 1's board is uncovered: the start piece shows its own colour once the
    /// level's cover has faded and the board takes presses. The pointer leaves the board first, so no hover tints
    /// what is looked at. Returns the screenshot that showed it.
    /// </summary>
    private Screenshot BoardInView(GameProcess game, int window, string dataDir, ((int X, int Y) Centre, (int X, int Y) Face, Color Colour) start)
    {
        Tools.MoveTo(_machine, window, 2, 2);
        var expected = Screenshot.Bytes(start.Colour);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var shot = new Screenshot(game.TakeScreenshot(window, dataDir, Patience));
            var face = shot[start.Face.X, start.Face.Y];
            if (Screenshot.IsNear(expected, face, 6))
            {
                return shot;
            }

            shot.Dispose();
            Assert.True(clock.Elapsed < Shortly, $"The start piece's face never showed its colour {expected} within {Shortly.TotalSeconds} s (last {face}).\n{game.Output}");
        }
    }
}
