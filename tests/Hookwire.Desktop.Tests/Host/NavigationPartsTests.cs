/*
 * Checks navigation logic without opening a window: help text built from the key bindings, the
 * level select's note, focus moves from held keys, the erased record and the win cover's lines.
 * Most tests call one function on hand-made input; stores are in memory, so no saved progress is
 * touched. The last test instead plays level 2 from the shipped content in a headless runner,
 * because the win cover's words depend on a finished level.
 */
using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The navigation's parts that need no window: the help's key list, held keys, the erase, the win cover's words.</summary>
public class NavigationPartsTests
{
    [Fact]
    public void The_help_lists_the_keys_in_use_so_a_rebound_key_shows_there()
    {
        var log = new EngineLog();
        var bindings = new Bindings();
        using var keys = System.Text.Json.JsonDocument.Parse("""{ "restart": ["F5"], "left": ["A"] }""");
        // An override replaces all bindings of an action instead of adding to them, which is what
        // the assertions below rely on.
        bindings.Override(keys.RootElement, "settings.json", log);

        var lines = HelpScreen.Controls(levelFile: false, bindings);

        Assert.Contains(("F5", "restart the level"), lines);
        Assert.DoesNotContain(lines, l => l.Does == "restart the level" && l.Keys.Contains('R', StringComparison.Ordinal));
        // Left now has only A, so both the left arrow and the pad's left are gone from the line,
        // while the other three directions keep their keys and pad buttons.
        Assert.Contains(("Up/Down/A/Right, Pad up/down/right", "move the focus"), lines);
        Assert.Contains(lines, l => l.Keys == "Escape, held");
    }

    [Theory]
    [InlineData(0, 0, "Level 1 is open; finish it to open the next.")]
    [InlineData(1, 0, "Level 1 is open; finish it to open the next.")]
    [InlineData(12, 0, "Levels 1 to 12 are open; finish a level to open the next.")]
    [InlineData(50, 1, "Every level is open.")]
    [InlineData(50, 0, "Every level is open.")]
    public void The_level_select_says_how_far_the_player_has_come_in_words_that_read_right(int max, int ended, string note) =>
        Assert.Equal(note, LevelSelect.OpenNote(max, ended));

    [Fact]
    public void A_held_direction_repeats_after_its_delay_and_a_tap_inside_one_frame_is_a_press()
    {
        var keys = new FrameKeys(new Bindings());
        var frame = new InputFrame { DeltaTime = 0.05f };
        frame.Keys.Add(new KeyChange(Key.Down, true));
        keys.Read(frame);
        Assert.Equal(FocusMove.Down, keys.Move());

        var repeats = 0;
        // Keys holds changes, not states: with the list empty, Down still counts as held until a
        // frame brings its release.
        frame.Keys.Clear();
        for (var t = 0.05f; t < 0.999f; t += 0.05f)
        {
            keys.Read(frame);
            repeats += keys.Move() == FocusMove.Down ? 1 : 0;
        }

        // Held for a second: first repeat at 0.4 s, then every 0.1 s.
        Assert.InRange(repeats, 6, 7);

        frame.Keys.Add(new KeyChange(Key.Down, false));
        // Tab goes down and up within one frame, so it is never held at a frame's end. Move must
        // still report it once, and the empty frame after it must give None.
        frame.Keys.Add(new KeyChange(Key.Tab, true));
        frame.Keys.Add(new KeyChange(Key.Tab, false));
        keys.Read(frame);
        Assert.Equal(FocusMove.Next, keys.Move());
        frame.Keys.Clear();
        keys.Read(frame);
        Assert.Equal(FocusMove.None, keys.Move());
    }

    [Fact]
    public void After_an_erase_the_record_reads_as_a_new_players()
    {
        var store = new MemoryProgressStore();
        // Fills the record as a player far into the game would have it, so that each check below
        // fails if its key is left as it was.
        foreach (var (key, value) in new[] { (ProgressKeys.Current, 21), (ProgressKeys.Max, 30), (ProgressKeys.Ended, 1), (ProgressKeys.Level, 1), (BestResults.Key(4), 3) })
        {
            store.SetInt(key, value);
        }

        // The erase is a list of values to write over the old ones, not a removal of keys, so a
        // key missing from it would keep its old value.
        foreach (var (key, value) in ConfirmErase.FreshRecord())
        {
            store.SetInt(key, value);
        }

        Assert.Equal(GameContent.MenuScene, GameContent.FirstScene(store));
        Assert.Equal(BestResults.None, BestResults.Best(store, 4));
        Assert.False(BestResults.IsOpen(2, store.GetInt(ProgressKeys.Max, 0), store.GetInt(ProgressKeys.Ended, 0)));
        // Restart was not set above and the fallback is 0, so the 1 can only come from the fresh
        // record.
        Assert.Equal(1, store.GetInt(ProgressKeys.Restart, 0));
    }

    [Fact]
    public void The_win_cover_names_the_level_the_presses_and_the_par_once_the_last_hook_is_done()
    {
        var content = GameContent.Load();
        var registry = new SceneRegistry();
        content.Register(registry);
        // The runner gets the same registry the content was registered in, so the session can find
        // level 2 by name, and its GUI is off as the cover's lines are asked for directly.
        var runner = new HeadlessRunner(registry, new MemoryProgressStore(), PlaySession.FrameTime, content.CueInfos) { RunGui = false };
        var session = new PlaySession(runner, "2");
        var count = runner.Find(General.ObjectName)!.GetComponent<PressCount>();
        // Before the level is finished the cover has no lines at all.
        Assert.Empty(WinCover.Lines(count));

        runner.Press(PlayMove.StartTarget);
        Assert.True(runner.StepUntil(() => count!.Finished, 30));
        // The par is read from the level's own file, so changing it there does not break the test.
        // One press must give the singular "press".
        Assert.Equal(["Level 2 complete", $"1 press, par {content.File("2").Par}"], WinCover.Lines(count));
        Assert.True(session.Settle());
    }
}
