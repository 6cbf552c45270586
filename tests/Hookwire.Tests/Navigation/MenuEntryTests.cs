/*
 * Runs the game's own menu, ending and developer scenes headless and checks what their buttons
 * lead to. Level select and settings presses arrive as requests in the engine's queue, quitting
 * sets a flag, and the start button loads a level scene. The caption tests fill the progress store
 * before loading the menu, then compare the caption with the stored values and, in one of them,
 * with the scene that a press really loads.
 */
using Hookwire.Content;
using Hookwire.Level;
using Hookwire.Menus;
using Hookwire.Platform;
using Hookwire.Tests.Content;

namespace Hookwire.Tests.Navigation;

public class MenuEntryTests
{
    private static readonly Lazy<GameContent> Game = new(() => GameContent.Load());

    [Fact]
    public void The_players_menu_offers_play_levels_settings_and_quit_and_the_test_button_lives_in_the_developer_menu()
    {
        var runner = ContentFolder.Runner(Game.Value, new MemoryProgressStore());
        runner.Load(GameContent.MenuScene);
        runner.Step();
        Assert.Empty(runner.Scene.FindAll<rightTest>());
        Assert.Empty(runner.Scene.FindAll<ResetGame>());

        // The menu's fader has to uncover it first, so time passes before the first press.
        runner.StepSeconds(2.5);
        runner.Press(runner.Scene.FindAll<LevelsButton>().Single().SceneObject);
        runner.Press(runner.Scene.FindAll<SettingsButton>().Single().SceneObject);
        // Requests come out in the order of the presses, and the failed third take shows that each
        // press queued just one.
        Assert.True(runner.Engine.Requests.TryTake(out var first));
        Assert.True(runner.Engine.Requests.TryTake(out var second));
        Assert.Equal((HostRequests.Levels, HostRequests.Settings), (first, second));
        Assert.False(runner.Engine.Requests.TryTake(out _));

        // Checked before the press as well, so the flag can only come from the quit button.
        Assert.False(runner.Engine.QuitRequested);
        runner.Press(runner.Scene.FindAll<QuitGame>().Single().SceneObject);
        Assert.True(runner.Engine.QuitRequested);

        // The ending leads to the level select as well.
        runner.Load(GameContent.EndingScene);
        runner.Step();
        runner.Press(runner.Scene.FindAll<LevelsButton>().Single().SceneObject);
        Assert.True(runner.Engine.Requests.TryTake(out var fromEnding));
        Assert.Equal(HostRequests.Levels, fromEnding);

        runner.Load("developer");
        Assert.Single(runner.Scene.FindAll<rightTest>());
        Assert.Single(runner.Scene.FindAll<ResetGame>());
        Assert.Single(runner.Scene.FindAll<StartGame>());
    }

    /// <summary>
    /// The caption says Continue only when the level to load equals the current one, and a missing
    /// "Level" counts as 1. So current 1 with no level gives "Continue: level 1", while current 5
    /// with level 3 gives "Play: level 3".
    /// </summary>
    [Theory]
    [InlineData(0, null, "Play: level 1")]
    [InlineData(21, null, "Play: level 1")] // the start button loads "Level", which only the reset writes
    [InlineData(21, 1, "Play: level 1")]
    [InlineData(5, 3, "Play: level 3")]
    [InlineData(1, null, "Continue: level 1")]
    [InlineData(12, 12, "Continue: level 12")]
    public void The_start_buttons_caption_names_the_level_its_press_loads(int current, int? level, string caption)
    {
        var store = new MemoryProgressStore();
        store.SetInt(ProgressKeys.Current, current);
        // For null the key stays unwritten, which tests the fallback for a missing value and not a
        // stored 0.
        if (level is { } l)
        {
            store.SetInt(ProgressKeys.Level, l);
        }

        var runner = ContentFolder.Runner(Game.Value, store);
        runner.Load(GameContent.MenuScene);
        runner.Step();
        var start = runner.Scene.FindAll<StartGame>().Single().SceneObject;
        // The caption is the sprite on the button's first child, and its text is kept in the style
        // after "text=".
        var text = start.GetChild(0).GetComponent<Sprite>()!.Style;
        Assert.Equal($"text={caption}", text);

        runner.StepSeconds(2.5);
        runner.Press(start);
        // The level is not expected at once: the fader covers the menu again on the start, so the
        // scene name is read 1.2 seconds later.
        runner.StepSeconds(1.2);
        // The part after the last space is the level's scene name, so "Play: level 3" expects
        // scene "3".
        Assert.Equal(caption[(caption.LastIndexOf(' ') + 1)..], runner.Engine.SceneName);
    }

    [Fact]
    public void A_reset_while_the_menu_is_open_renames_the_start_button_to_the_level_its_press_now_loads()
    {
        var store = new MemoryProgressStore();
        store.SetInt(ProgressKeys.Current, 12);
        store.SetInt(ProgressKeys.Level, 12);
        var runner = ContentFolder.Runner(Game.Value, store);
        runner.Load(GameContent.MenuScene);
        runner.Step();
        // The same sprite is kept across the change, so the new caption must appear on the open
        // menu without loading it again.
        var caption = runner.Scene.FindAll<StartGame>().Single().SceneObject.GetChild(0).GetComponent<Sprite>()!;
        Assert.Equal("text=Continue: level 12", caption.Style);

        // Only "Level" changes and the current level stays 12; the two now differ, so Continue
        // turns into Play after a single frame.
        store.SetInt(ProgressKeys.Level, 1);
        runner.Step();
        Assert.Equal("text=Play: level 1", caption.Style);
    }
}
