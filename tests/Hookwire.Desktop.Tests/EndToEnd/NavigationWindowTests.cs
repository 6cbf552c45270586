/*
 * Runs the built game as a child process and checks what a player can reach in it. A test usually
 * fills a fresh data folder with settings or progress, starts the game on it, waits for lines in
 * its log, sends clicks or keys, and then reads the log or the saved files. Settings and progress
 * must be written before the start, since the game is meant to begin from them. Button turns
 * logged rectangles into points to click, and the waits on log lines keep each press from being
 * sent before its screen is open.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Finding the way in the real window: the pause menu and the level select pressed with a real pointer at the
/// rectangles --log-ui gives, the settings kept across starts, and levels finished with the keyboard alone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class NavigationWindowTests : IDisposable
{
    /// <summary>
    /// Goes with Height into --windowed and into the key replay, so the recorded frames and the
    /// real window have one size.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Limits each single wait, not a whole test; a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share a display or home, and
    /// Dispose stops this one's servers after a failure too.
    /// </summary>
    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    /// <summary>
    /// Reads lines such as: ui button "Levels" 540 300 200 40. Position may be negative, size may
    /// not, and a label ends at the first quotation mark.
    /// </summary>
    [GeneratedRegex("""ui button "(?<label>[^"]*)" (?<x>-?\d+) (?<y>-?\d+) (?<w>\d+) (?<h>\d+)""")]
    private static partial Regex ButtonLine();

    /// <summary>The centre of a button as the last opening of a screen logged it.</summary>
    /// <remarks>
    /// The screen's line comes first and its buttons' lines after it, each reaching the test as the game's output is
    /// read: seeing the screen's line is no sign that its buttons are there yet, so the button is waited for too.
    /// </remarks>
    private static (int X, int Y) Button(GameProcess game, string screen, string label)
    {
        (int X, int Y)? found = null;
        // A game that has exited also ends the wait, so a crash fails at the assertion below at
        // once instead of after the full minute.
        Wait.For($"the button \"{label}\" on \"{screen}\"", () => (found = Find(game.Output, screen, label)) is not null || game.HasExited, Patience, () => game.Output);
        Assert.True(found is not null, $"No button \"{label}\" on \"{screen}\": {game.Output}");
        return found.Value;
    }

    /// <summary>
    /// Null means "not logged yet" to the polling caller: either the screen has no line so far, or
    /// its button has none after it.
    /// </summary>
    private static (int X, int Y)? Find(string output, string screen, string label)
    {
        // Starting at the last opening leaves out rectangles from earlier openings. The closing
        // quotation mark is part of the search, so screen "1" does not match screen "12". The scan
        // runs on to the end of the output, so ask for a button of the screen opened last.
        var from = output.LastIndexOf($"ui screen \"{screen}\"", StringComparison.Ordinal);
        if (from < 0)
        {
            return null;
        }

        foreach (Match m in ButtonLine().Matches(output, from))
        {
            // The whole caption must match, so "1" does not find the tile "12"; the first match
            // after the screen's line wins.
            if (m.Groups["label"].Value == label)
            {
                int G(string n) => int.Parse(m.Groups[n].Value, CultureInfo.InvariantCulture);
                // Halves are rounded down, which keeps the point inside the rectangle: x 540 with
                // width 201 gives 540 + 100 = 640.
                return (G("x") + (G("w") / 2), G("y") + (G("h") / 2));
            }
        }

        return null;
    }

    /// <summary>Waits until the game has closed its last open screen that many times since the start.</summary>
    private static void Closed(GameProcess game, int times) =>
        Wait.For($"the screens to close {times} times", () => Regex.Count(game.Output, "Playing on\\.") >= times, Patience, () => game.Output);

    /// <summary>
    /// Marks the help as already seen, so that it does not open by itself over the level. Other
    /// settings are left out, and the game starts with its defaults for them, such as volume 100%.
    /// </summary>
    private static void SeenHelp(TempFolder data) => File.WriteAllText(data.File(HostSettings.FileName), """{ "helpSeen": true }""");

    /// <summary>
    /// Goes back from a late level by pointer, and checks that this moves the current level without
    /// lowering the furthest one.
    /// </summary>
    [SkippableFact]
    public void From_level_21_the_pause_key_levels_and_the_tile_of_level_1_load_level_1()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        // With no --scene argument, the stored current level decides where the game starts, here
        // level 21.
        File.WriteAllText(data.File("progress.json"), """{"format":"hookwire-progress","version":1,"values":{"current":21,"max":21,"best.1":1}}""");
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--log-ui", "--quit-after", "60"]);
        Assert.True(game.WaitFor("Scene \"21\" loaded.", Patience), game.Output);
        var window = game.WindowId(Patience);

        Tools.Key(_machine, window, "p");
        var levels = Button(game, "Paused", "Levels");
        Tools.Click(_machine, window, levels.X, levels.Y);
        var one = Button(game, "Levels", "1");
        Tools.Click(_machine, window, one.X, one.Y);

        Assert.True(game.WaitFor("Scene \"1\" loaded.", Patience), game.Output);
        // The two values part here: current follows the player down to 1, while max stays at 21,
        // so the later levels are not lost.
        Assert.Equal(1, GameLayout.StoredCurrent(data.Path));
        Assert.Equal(21, Stored(data.Path, ProgressKeys.Max));
    }

    /// <summary>
    /// Uses two runs on one data folder: the first changes the settings by pointer, the second must
    /// start with them and change one by key.
    /// </summary>
    [SkippableFact]
    public void Mute_and_volume_set_in_the_settings_are_there_at_the_next_start_and_m_switches_the_same_setting()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        using (var first = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--log-ui", "--quit-after", "60"]))
        {
            Assert.True(first.WaitFor("Sound on, volume 100%.", Patience), first.Output);
            var window = first.WindowId(Patience);
            var settings = Button(first, "menu", "Settings");
            Tools.Click(_machine, window, settings.X, settings.Y);
            var sound = Button(first, "Settings", "Sound: on");
            Tools.Click(_machine, window, sound.X, sound.Y);
            Assert.True(first.WaitFor("Sound muted.", Patience), first.Output);
            // The caption carries the volume, so it changes with the first press. The point is
            // therefore looked up once and clicked twice: 100 to 90 to 80.
            var down = Button(first, "Settings", "Volume down (100%)");
            Tools.Click(_machine, window, down.X, down.Y);
            Tools.Click(_machine, window, down.X, down.Y);
            // Waits for the file itself, because that is what the second start reads; on failure
            // its text becomes the message.
            Assert.True(WaitForFile(data.File(HostSettings.FileName), "\"volume\": 80"), File.ReadAllText(data.File(HostSettings.FileName)));
            WindowClose.Send(_machine, window);
            // The first run has to be over before the second opens the same folder.
            Assert.Equal(0, first.WaitForExit(Patience));
        }

        using (var second = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "60"]))
        {
            Assert.True(second.WaitFor("Sound muted, volume 80%.", Patience), second.Output);
            Tools.Key(_machine, second.WindowId(Patience), "m");
            Assert.True(second.WaitFor("Sound on.", Patience), second.Output);
            WindowClose.Send(_machine, second.WindowId(Patience));
            Assert.Equal(0, second.WaitForExit(Patience));
        }

        // Read only after the second run has ended. Muted is false again while the volume is still
        // 80, so the key changed the one setting and kept the other.
        using var settingsFile = JsonDocument.Parse(File.ReadAllText(data.File(HostSettings.FileName)));
        Assert.False(settingsFile.RootElement.GetProperty("muted").GetBoolean());
        Assert.Equal(80, settingsFile.RootElement.GetProperty("volume").GetInt32());
    }

    /// <summary>
    /// Here the mute comes from the command line, not from the settings file, and the caption must
    /// still show the state in force.
    /// </summary>
    [SkippableFact]
    public void Started_muted_the_settings_say_sound_off_and_their_first_press_brings_the_sound_back()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--mute", "--log-ui", "--quit-after", "60"]);
        Assert.True(game.WaitFor("Sound muted, volume 100%.", Patience), game.Output);
        var window = game.WindowId(Patience);
        var settings = Button(game, "menu", "Settings");
        Tools.Click(_machine, window, settings.X, settings.Y);
        var sound = Button(game, "Settings", "Sound: off");
        Tools.Click(_machine, window, sound.X, sound.Y);
        Assert.True(game.WaitFor("Sound on.", Patience), game.Output);
        // The result is dropped on purpose: the call fails the test unless a button with the new
        // caption is logged.
        Button(game, "Settings", "Sound: on");
        WindowClose.Send(_machine, window);
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    [SkippableFact]
    public void The_level_select_opens_on_the_furthest_level_so_one_enter_plays_it()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        File.WriteAllText(data.File("progress.json"), """{"format":"hookwire-progress","version":1,"values":{"current":7,"max":7,"best.1":1}}""");
        // The --scene argument puts the game in the menu, although the record alone would resume
        // at level 7.
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--scene", "menu", "--log-ui", "--quit-after", "60"]);
        var window = game.WindowId(Patience);
        var levels = Button(game, "menu", "Levels");
        Tools.Click(_machine, window, levels.X, levels.Y);
        // Waits until the level select is open; an Enter sent earlier would go to the menu beneath
        // it.
        Button(game, "Levels", "7");
        Tools.Key(_machine, window, "Return");
        Assert.True(game.WaitFor("Scene \"7\" loaded.", Patience), game.Output);
        WindowClose.Send(_machine, window);
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    /// <summary>
    /// Opens the settings from the pause menu by keys, goes back, and presses Enter once more to
    /// learn where the focus was left.
    /// </summary>
    [SkippableFact]
    public void Back_from_the_settings_the_pause_menus_focus_is_on_settings_so_enter_opens_them_again()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--scene", "2", "--log-ui", "--quit-after", "60"]);
        Assert.True(game.WaitFor("Scene \"2\" loaded.", Patience), game.Output);
        var window = game.WindowId(Patience);
        Tools.Key(_machine, window, "p");
        Button(game, "Paused", "Settings");
        // From Resume, three steps down pass Restart level and Levels and stop on Settings, which
        // Return opens.
        foreach (var key in new[] { "Down", "Down", "Down", "Return" })
        {
            Tools.Key(_machine, window, key);
        }

        Button(game, "Settings", "Back");
        Tools.Key(_machine, window, "BackSpace");
        // The first "Paused" line came from the P key, so the second one shows that the menu has
        // been opened again.
        Wait.For("the pause menu again", () => Regex.Count(game.Output, "ui screen \"Paused\"") >= 2, Patience, () => game.Output);
        // With the focus back on Resume instead, this Enter would close the pause menu.
        var resumed = Regex.Count(game.Output, "Playing on\\.");
        Tools.Key(_machine, window, "Return");
        // Either outcome ends the wait: settings opened a second time, or play resumed. A wrong
        // focus thus fails at the count below without using up the time limit.
        Wait.For("the settings again", () => Regex.Count(game.Output, "ui screen \"Settings\"") >= 2 || Regex.Count(game.Output, "Playing on\\.") > resumed, Patience, () => game.Output);
        Assert.Equal(2, Regex.Count(game.Output, "ui screen \"Settings\""));
        WindowClose.Send(_machine, window);
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    /// <summary>
    /// The settings file is not written here, so the help opens by itself as on a first run and has
    /// to be closed by key as well.
    /// </summary>
    [SkippableFact]
    public void On_a_fresh_data_folder_level_1_is_reached_and_finished_with_keys_alone()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--log-ui", "--quit-after", "60"]);
        Assert.True(game.WaitFor("ui screen \"menu\"", Patience), game.Output);
        var window = game.WindowId(Patience);

        // No pointer from here on: the focus starts on Play, the first in reading order.
        Tools.Key(_machine, window, "Tab");
        Tools.Key(_machine, window, "Return");
        Assert.True(game.WaitFor("The help opened by itself on the first run.", Patience), game.Output);
        // F1 closes the help, and the level's own screen line then shows that keys reach the level
        // again.
        Tools.Key(_machine, window, "F1");
        Assert.True(game.WaitFor("ui screen \"1\"", Patience), game.Output);
        Tools.Key(_machine, window, "Tab");
        Tools.Key(_machine, window, "Return");

        Assert.True(game.WaitFor("Scene \"2\" loaded.", Patience), game.Output);
        Assert.Equal(1, Stored(data.Path, BestResults.Key(1)));
    }

    /// <summary>
    /// Needs no xdotool, since the key presses come from a replay file that the game plays back
    /// itself.
    /// </summary>
    [SkippableFact]
    public void A_replay_of_key_presses_alone_finishes_levels_1_to_5()
    {
        _machine.RequireDisplay();
        using var data = new TempFolder();
        var replay = data.File("keys.replay");
        var seconds = KeyReplay.Write(replay, Width, Height, lastLevel: 5);

        // The run ends by itself one second after the replay's length, which leaves time for the
        // last level change.
        using var game = GameProcess.Start(
            _machine,
            ["--replay", replay, "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", (seconds + 1f).ToString(CultureInfo.InvariantCulture)]);
        // Five levels are played in one run, so this wait has a longer limit than the others.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(180)));
        Assert.Contains("Scene \"6\" loaded.", game.Output, StringComparison.Ordinal);
        Assert.Equal(6, GameLayout.StoredCurrent(data.Path));
    }

    [SkippableFact]
    public void A_click_whose_press_and_release_land_in_one_frame_is_one_click_and_a_slow_click_is_not_two()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        // Kept to compare at the end: a stray press landing on a switch in the settings would
        // change this file.
        var before = File.ReadAllText(data.File(HostSettings.FileName));
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--log-ui", "--quit-after", "60"]);
        var window = game.WindowId(Patience);
        var levels = Button(game, "menu", "Levels");
        // The start button is logged by the caption a player reads on it.
        Button(game, "menu", "Play: level 1");
        var id = window.ToString(CultureInfo.InvariantCulture);
        // Moving and pressing are separate commands, with a pause between them, so the pointer
        // already rests on the button when the very short click arrives.
        Tools.Run(_machine, "xdotool", ["mousemove", "--window", id, $"{levels.X}", $"{levels.Y}"], Patience);
        Thread.Sleep(200);

        // xdotool's click sends the release straight after the press: both reach the window within one frame.
        Tools.Run(_machine, "xdotool", ["click", "1"], Patience);
        var back = Button(game, "Levels", "Back");

        // A hand's click on Back, then on Settings: each opens one screen, and no second press lands on the next.
        // The game says "Playing on." as its last screen closes.
        Tools.Click(_machine, window, back.X, back.Y);
        Closed(game, 1);
        var settings = Button(game, "menu", "Settings");
        Tools.Click(_machine, window, settings.X, settings.Y);
        Button(game, "Settings", "Back");

        // A key sent after the clicks reaches the game after everything they sent: once it has closed the settings,
        // a stray second press would already have opened a screen of its own.
        Tools.Key(_machine, window, "BackSpace");
        Closed(game, 2);
        // Exactly one opening each: a lost click would leave no line and stop an earlier wait, a
        // doubled one could leave two.
        Assert.Equal(1, Regex.Count(game.Output, "ui screen \"Levels\""));
        Assert.Equal(1, Regex.Count(game.Output, "ui screen \"Settings\""));
        Assert.Equal(before, File.ReadAllText(data.File(HostSettings.FileName)));
    }

    [SkippableFact]
    public void The_pause_menu_and_the_level_select_are_walked_with_keys_and_backspace_backs_out_of_each()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        using var game = GameProcess.Start(_machine, ["--scene", "3", "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--log-ui", "--quit-after", "60"]);
        var window = game.WindowId(Patience);
        // The level must be on screen before P is sent, or there would be nothing to pause.
        Assert.True(game.WaitFor("ui screen \"3\"", Patience), game.Output);

        // Resume, Restart level, Levels: the menu opens on Resume, so two steps down reach the third.
        Tools.Key(_machine, window, "p");
        Assert.True(game.WaitFor("ui screen \"Paused\"", Patience), game.Output);
        foreach (var key in new[] { "Down", "Down", "Return" })
        {
            Tools.Key(_machine, window, key);
        }

        Assert.True(game.WaitFor("ui screen \"Levels\"", Patience), game.Output);
        Tools.Key(_machine, window, "BackSpace");
        // One line came from P and one from leaving the level select, so the count is exactly 2;
        // the next P makes it 3.
        Wait.For("the pause menu again", () => Regex.Count(game.Output, "ui screen \"Paused\"") == 2, Patience, () => game.Output);
        Tools.Key(_machine, window, "BackSpace");
        Assert.True(game.WaitFor("Playing on.", Patience), game.Output);

        // Paused again, the first Enter plays on: the focus waits on Resume.
        Tools.Key(_machine, window, "p");
        Wait.For("the pause menu a third time", () => Regex.Count(game.Output, "ui screen \"Paused\"") == 3, Patience, () => game.Output);
        Tools.Key(_machine, window, "Return");
        Wait.For("play on after one Enter", () => Regex.Count(game.Output, "Playing on\\.") == 2, Patience, () => game.Output);
        // The keys only opened and closed screens over level 3; none of them may have started
        // level 1.
        Assert.DoesNotContain("Scene \"1\" loaded.", game.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Erasing_all_progress_asks_first_keeps_a_copy_and_says_where()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        SeenHelp(data);
        // The three values differ (9, 12 and 2), so a mixed-up key cannot pass the checks below.
        const string record = """{"format":"hookwire-progress","version":1,"values":{"current":9,"max":12,"best.3":2}}""";
        File.WriteAllText(data.File("progress.json"), record);
        using var game = GameProcess.Start(_machine, ["--scene", "menu", "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--log-ui", "--quit-after", "60"]);
        var window = game.WindowId(Patience);
        var settings = Button(game, "menu", "Settings");
        Tools.Click(_machine, window, settings.X, settings.Y);
        var erase = Button(game, "Settings", "Erase all progress");
        Tools.Click(_machine, window, erase.X, erase.Y);
        var yes = Button(game, "Erase all progress?", "Yes, erase everything");
        // The question is open but unanswered, so the record must still be whole.
        Assert.Equal(12, Stored(data.Path, ProgressKeys.Max));
        Tools.Click(_machine, window, yes.X, yes.Y);

        Assert.True(game.WaitFor("All progress erased; the old record is kept in ", Patience), game.Output);
        // The path is taken up to .json and may hold no white space.
        var said = Regex.Match(game.Output, "the old record is kept in (?<path>\\S+\\.json)").Groups["path"].Value;
        Assert.Equal(Path.GetFullPath(data.Path), Path.GetDirectoryName(said));
        // The copy must hold the old best result, while the live record below is back to its empty
        // values.
        Assert.Equal(2, StoredIn(said, BestResults.Key(3)));
        Assert.Equal(0, Stored(data.Path, ProgressKeys.Max));
        Assert.Equal(BestResults.None, Stored(data.Path, BestResults.Key(3)));
        // A new store on the same folder must lead to the menu, not to level 9.
        Assert.Equal(GameContent.MenuScene, GameContent.FirstScene(new FileProgressStore(data.Path, new EngineLog())));
    }

    private static int Stored(string dataDir, string key) => StoredIn(Path.Combine(dataDir, "progress.json"), key);

    /// <summary>
    /// A missing key throws instead of reading as 0, so a check for 0 also proves that the key was
    /// written.
    /// </summary>
    private static int StoredIn(string file, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("values").GetProperty(key).GetInt32();
    }

    /// <summary>
    /// Polls every 100 ms and returns false when time runs out, leaving the caller to report what
    /// the file holds.
    /// </summary>
    private static bool WaitForFile(string path, string text)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            // A file not yet there counts as "not yet". The text is compared exactly, spaces
            // included.
            if (File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }
}
