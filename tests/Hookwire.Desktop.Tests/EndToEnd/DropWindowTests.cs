/*
 * Starts the real game, drops files on its window and follows what happens through the lines the
 * game logs. The order matters: each wait searches all the output since the start, so every step
 * looks for text that no earlier step has printed.
 */
namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// A level file dropped onto the running game's window, as from a file manager: it plays at once, as with
/// --level-file, and on progress of its own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DropWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    private const string Draft = """
        scene 7
        title "Dropped draft"
        board
        . . . . . . . . . . .
        . @ - - - A . . . . .
        . . . . . . . . . . .
        end
        A hook facing=R reach=4 bar=2
        """;

    [SkippableFact]
    public void A_dropped_level_file_plays_at_once_on_progress_of_its_own_and_other_files_are_refused_with_a_line()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        // Two folders keep the level outside the game's data folder; disposal runs in reverse, so
        // the game ends before either goes.
        using var data = new TempFolder();
        using var drafts = new TempFolder();
        var level = drafts.File("my level.scene");
        var notes = drafts.File("notes.txt");
        File.WriteAllText(level, Draft);
        File.WriteAllText(notes, "not a level");

        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path, "--windowed", "1280x720", "--quit-after", "60"]);
        Assert.True(game.WaitFor("Scene \"menu\" loaded.", Patience), game.Output);
        var window = game.WindowId(Patience);

        // The refused drop comes first, so its line cannot stem from the mixed drop below, where
        // the level must be picked out although the text file precedes it.
        XdndSource.Drop(_machine.Display!, window, [notes], Patience);
        Assert.True(game.WaitFor("Dropped files are not level files", Patience), game.Output);

        XdndSource.Drop(_machine.Display!, window, [notes, level], Patience);
        Assert.True(game.WaitFor($"Level file \"{level}\" dropped on the window.", Patience), game.Output);
        Assert.True(game.WaitFor($"Level file \"{level}\" loaded (version 1).", Patience), game.Output);
        Assert.True(game.WaitFor("Scene \"7\" loaded.", Patience), game.Output);

        // It reloads when saved, as a level file named at start does.
        File.WriteAllText(level, Draft.Replace("Dropped draft", "Saved again", StringComparison.Ordinal));
        Assert.True(game.WaitFor("loaded (version 2).", Patience), game.Output);

        WindowClose.Send(_machine, window);
        Assert.Equal(0, game.WaitForExit(Patience));
        // GetInt falls back to 0 when nothing is stored under "current", so 0 shows that playing
        // scene 7 left the progress in this data folder alone.
        Assert.Equal(0, GameLayout.StoredCurrent(data.Path));
    }
}
