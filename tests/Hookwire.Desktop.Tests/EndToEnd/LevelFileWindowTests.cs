/*
 * Runs the game process on a level file that the test itself writes and rewrites, and judges it by
 * its log, its exit code and its screen. One test saves a good, a broken and again a good draft
 * under a single open window; the other starts twice on a broken draft and leaves once through the
 * menu and once by holding Escape. Every step waits for the log line of the step before it, so the
 * order of saves, waits and key presses matters.
 */
using System.Text.RegularExpressions;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// An author edits a level file while the game plays it: the window stays open, a mistake is shown in place of the
/// board, and the fixed file is played at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelFileWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    /// <summary>
    /// The hook's line is the eighth of this text, and the tests expect the mistake at that line.
    /// Adding or removing a line above it means changing the ":8:" they wait for.
    /// </summary>
    private const string Draft = """
        scene 7
        title "First draft"
        board
        . . . . . . . . . . .
        . @ - - - A . . . . .
        . . . . . . . . . . .
        end
        A hook facing=R reach=4 bar=2
        """;

    /// <summary>
    /// Escaping makes the full stops and other pattern signs in the text match only themselves.
    /// </summary>
    private static int Count(string output, string text) => Regex.Matches(output, Regex.Escape(text)).Count;

    [SkippableFact]
    public void A_level_file_reloads_in_the_open_window_shows_its_mistake_and_plays_the_fixed_version()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        using var drafts = new TempFolder();
        var file = drafts.File("draft.scene");
        File.WriteAllText(file, Draft);

        using var game = GameProcess.Start(_machine, ["--level-file", file, "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "60"]);
        Assert.True(game.WaitFor("loaded (version 1).", Patience), game.Output);
        Assert.True(game.WaitFor("Scene \"7\" loaded.", Patience), game.Output);
        var window = game.WindowId(Patience);

        File.WriteAllText(file, Draft.Replace("facing=R", "facing=Q", StringComparison.Ordinal));
        Assert.True(game.WaitFor($"Level file mistake: {file}:8:", Patience), game.Output);

        // The mistake's heading, in the alarm colour, stands at the top left where the board's title would be; the
        // screen shows it from the frame after the log line, so look until it is there.
        var heading = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time limit is looked at only between screenshots; on running out, the last count is
        // left for the assertion below.
        while (heading <= 40 && clock.Elapsed < Patience)
        {
            using var shot = new Screenshot(game.TakeScreenshot(window, data.Path, Patience));
            heading = HeadingPixels(shot);
        }

        Assert.True(heading > 40, $"No heading of the mistake on screen ({heading} pixels).");

        // Saved only after the mistake was logged and seen, so the game has surely read the broken
        // draft before it is overwritten.
        File.WriteAllText(file, Draft.Replace("First draft", "Second draft", StringComparison.Ordinal));
        // The broken save took no version number: the third write is version 2.
        Assert.True(game.WaitFor("loaded (version 2).", Patience), game.Output);
        // The first load's line is still in the output, so waiting for the text alone would pass
        // at once; the second occurrence proves the reload.
        Assert.True(Wait.Until(() => Count(game.Output, "Scene \"7\" loaded.") == 2, Patience), game.Output);

        WindowClose.Send(_machine, window);
        Assert.Equal(0, game.WaitForExit(Patience));
        // Looked for after the exit, so a write made while closing would be found too.
        Assert.False(File.Exists(Path.Combine(data.Path, "progress.json")), "Playing an author's file wrote the player's progress.");
    }

    [SkippableFact]
    public void A_level_file_broken_from_the_start_has_a_way_back_to_the_menu_and_held_escape_still_quits()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        using var drafts = new TempFolder();
        var file = drafts.File("draft.scene");
        File.WriteAllText(file, Draft.Replace("facing=R", "facing=Q", StringComparison.Ordinal));

        // No good version plays behind the mistake: the screen's button is the way to the menu.
        using (var game = GameProcess.Start(_machine, ["--level-file", file, "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "60"]))
        {
            Assert.True(game.WaitFor($"Level file mistake: {file}:8:", Patience), game.Output);
            var window = game.WindowId(Patience);
            Tools.Key(_machine, window, "Return");
            Assert.True(game.WaitFor("Scene \"menu\" loaded.", Patience), game.Output);
            Assert.Contains("closed: back to the menu.", game.Output, StringComparison.Ordinal);
            WindowClose.Send(_machine, window);
            Assert.Equal(0, game.WaitForExit(Patience));
        }

        using (var game = GameProcess.Start(_machine, ["--level-file", file, "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--quit-after", "60"]))
        {
            Assert.True(game.WaitFor($"Level file mistake: {file}:8:", Patience), game.Output);
            var window = game.WindowId(Patience);
            Tools.Hold(_machine, window, "Escape", () => game.HasExited, Patience);
            Assert.Equal(0, game.WaitForExit(Patience));
            // Shows that Escape quit straight from the mistake, without passing through the menu.
            Assert.DoesNotContain("Scene \"menu\" loaded.", game.Output, StringComparison.Ordinal);
        }
    }

    private static int HeadingPixels(Screenshot shot)
    {
        var heading = 0;
        // Every second pixel both ways is sampled, 240 columns by 23 rows, so a count of 40 stands
        // for roughly 160 pixels on screen.
        for (var x = 40; x < 520; x += 2)
        {
            for (var y = 50; y < 95; y += 2)
            {
                var (r, g, b) = shot[x, y];
                // Ranges instead of one exact colour let the softened edges of the letters count
                // as well.
                heading += r > 200 && g is > 80 and < 150 && b is > 70 and < 140 ? 1 : 0;
            }
        }

        return heading;
    }
}
