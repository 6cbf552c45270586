/*
 * Presses the buttons of the menu, the levels and the ending screen in registered scenes and
 * checks which scene loads and which keys are written. Game wires up all these scenes around one
 * store, so a test only picks its starting record, enters a scene and presses by object name.
 * "Level" steers the menu start and the test button, "current" steers the loader, and "restart"
 * decides whether a reloaded level shows its number. Most presses act at once, but the menu start
 * covers the screen first and loads a second later.
 */
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Menus;

public sealed class ButtonTests
{
    /// <summary>The menu, the loader, the ending screen, and levels with the test, reset, restart and exit buttons.</summary>
    private static HeadlessRunner Game(MemoryProgressStore store)
    {
        var runner = Screens.Runner(store);
        Screens.Levels(runner, scene =>
        {
            Screens.Button<rightTest>(scene, "Test", -150);
            Screens.Button<ResetGame>(scene, "Reset", -50);
            Screens.Button<RestartLevel>(scene, "Restart", 50);
            Screens.Button<Exit>(scene, "Exit", 150);
        });
        Screens.Register(runner, "menu", scene =>
        {
            // The start button creates its own fader from this prefab, so the menu scene holds
            // none of its own.
            Screens.Button<StartGame>(scene, "Start", 0).faderPrefab = Screens.MenuFader;
            Screens.Button<ResetGame>(scene, "Reset", 100);
        });
        Screens.Register(runner, "loader", scene => scene.CreateObject("Loader").AddComponent<goToMain>());
        Screens.Register(runner, "ending", scene => Screens.Button<endingButton>(scene, "Again", 0));
        return runner;
    }

    /// <summary>
    /// The start button loads the level that "Level" names, while the test button loads the one
    /// after it. An empty store sends both to level 1; after a reset to 1 they part, to "1" and
    /// "2".
    /// </summary>
    [Theory]
    [InlineData("menu", "Start", false, "1")]
    [InlineData("menu", "Start", true, "1")] // "Level" only ever holds 1
    [InlineData("7", "Test", false, "1")]
    [InlineData("7", "Test", true, "2")] // the reset points "Level" at 1, so the test button goes one further
    public void The_menu_start_and_the_test_button_follow_Level_on_an_empty_store_and_after_a_reset(
        string scene, string button, bool resetFirst, string loaded)
    {
        var runner = Game(Screens.Store());
        Screens.Enter(runner, scene);
        if (resetFirst)
        {
            runner.Press("Reset");
        }

        runner.Press(button);
        // The menu start loads one second after the press, so the wait has to be slightly longer.
        runner.StepSeconds(1.1);

        Assert.Equal(loaded, runner.Engine.SceneName);
    }

    [Theory]
    [InlineData(-1, "1")] // an empty store
    [InlineData(12, "12")]
    [InlineData(50, "50")]
    public void The_loader_leaves_at_once_for_the_level_last_entered(int current, string loaded)
    {
        // A negative number stands for a missing "current" key, in which case the loader falls
        // back to level 1.
        var runner = Game(current < 0 ? Screens.Store() : Screens.Store(("current", current)));

        runner.Load("loader");
        runner.Step();

        Assert.Equal(loaded, runner.Engine.SceneName);
    }

    [Fact]
    public void The_menu_places_its_fader_plays_t1_and_a_press_covers_it_then_loads_one_second_later()
    {
        var runner = Game(Screens.Store(("Level", 1)));
        runner.Load("menu");
        runner.Step();
        var fader = runner.Find("MenuFader")!;
        Assert.Equal(new Vector3(0, -20, 0), fader.Position);
        Assert.Equal(["t1"], runner.Mixer.Played);
        // The opening fade must have ended before the sampler is attached, or its steps would be
        // counted among the 25 of the closing one.
        runner.WaitUntil("the menu to uncover", () => runner.Scene.LiveRoutineCount == 0, 5d);
        var cover = Sampler.Watch(runner.Scene, () => fader.GetComponent<Sprite>()!.Color.A);

        runner.Press("Start");
        var pressed = runner.Time;
        runner.WaitUntil("a scene after the menu", () => runner.Engine.SceneName != "menu", 2d);

        // The cover closes in 25 steps, before the load one second after the press.
        Assert.Equal(25, cover.Changes.Length);
        Assert.True(cover.Changes[^1] >= 1f);
        // The last tint is recorded before the new scene arrives, so the menu is fully covered
        // when it is replaced.
        Assert.True(cover.Seen[^1].Time < runner.Time);
        Assert.InRange(runner.Time - pressed, 1d, 1d + (2 * runner.FrameTime));
        Assert.Equal("1", runner.Engine.SceneName);
    }

    [Fact]
    public void The_reset_button_writes_Level_1_and_nothing_else_and_stays_in_the_scene()
    {
        // "Level" is 1 already, so reading it back would prove nothing; the list of writes shows
        // that the button did write it.
        var store = Screens.Store(("max", 12), ("ended", 1), ("Level", 1));
        var runner = Game(store);
        Screens.Enter(runner, "9");
        var loads = runner.Engine.LoadCount;

        runner.Press("Reset");
        // Sixty frames give a delayed load the chance to appear before the load count is compared.
        runner.Step(60);

        Assert.Equal([("Level", 1)], store.Writes);
        Assert.Equal(loads, runner.Engine.LoadCount);
        // 9 comes from entering the level; "max" stays at 12 because 9 is below it.
        Assert.Equal((9, 12, 1), (store.GetInt("current", 0), store.GetInt("max", 0), store.GetInt("ended", 0)));
    }

    [Theory]
    [InlineData("23", true, true)]
    [InlineData("1", true, false)] // level 1 never shows its number
    [InlineData("23", false, false)] // pressed before the level's opening finished: "restart" still holds 1
    public void The_restart_button_reloads_at_once_and_the_reload_shows_the_number_after_a_finished_opening(
        string level, bool openingFinished, bool numberShown)
    {
        var store = Screens.Store();
        var runner = Game(store);
        if (openingFinished)
        {
            Screens.Enter(runner, level);
        }
        else
        {
            // The fader's box lets presses through from its first uncovering step, half a second before it finishes.
            runner.Load(level);
            runner.Step();
            runner.WaitUntil("the fader to uncover the board", () => !Board.FaderBox(runner.Scene).Enabled, 5d);
            // Drops what the load itself wrote, leaving only the writes of the press and the
            // reload to be checked.
            store.Writes.Clear();
        }

        // The reload keeps the scene's name, so only a different scene object proves that it took
        // place.
        var before = runner.Scene;
        runner.Press("Restart");

        Assert.NotSame(before, runner.Scene);
        Assert.Equal(level, runner.Engine.SceneName);
        // The button leaves "restart" as it finds it, unlike the manager's RestartLevel, which
        // marks the reload. The number therefore depends on whether the previous opening had
        // cleared the flag.
        Assert.DoesNotContain(store.Writes, w => w.Key == "restart");
        Assert.Equal(numberShown, Screens.ShowsNumber(runner));
    }

    [Fact]
    public void The_exit_button_changes_nothing()
    {
        var store = Screens.Store();
        var runner = Game(store);
        Screens.Enter(runner, "4");
        var loads = runner.Engine.LoadCount;

        runner.Press("Exit");
        runner.Step(30);

        // No quit, load, write or logged exception: the press must pass without effect and without
        // failing.
        Assert.False(runner.Engine.QuitRequested);
        Assert.Equal(loads, runner.Engine.LoadCount);
        Assert.Empty(store.Writes);
        Assert.Empty(runner.Logged(LogKind.Exception));
    }

    [Fact]
    public void The_ending_button_starts_over_at_level_1()
    {
        var runner = Game(Screens.Store(("ended", 1)));
        Screens.Enter(runner, "ending");

        runner.Press("Again");

        Assert.Equal("1", runner.Engine.SceneName);
    }

    [Fact]
    public void Finished_switches_its_object_off_when_the_scene_sends_Finished_and_ends_its_routines()
    {
        var runner = Screens.Runner(Screens.Store());
        Finished finished = null!;
        Screens.Register(runner, "credits", scene => finished = scene.CreateObject("Credits").AddComponent<Finished>());
        Screens.Enter(runner, "credits");
        var ticks = 0;
        // Runs the routine up to its first yield straight away, so ticks is 1 before any frame has
        // passed.
        finished.StartRoutine(Tick());

        Assert.True(runner.Engine.SendMessageUpwards<FinishedMessage>(finished.SceneObject, requireReceiver: true));
        runner.Step(5);

        Assert.False(finished.SceneObject.ActiveSelf);
        // Find does not return an object that is switched off, though the component still refers
        // to it.
        Assert.Null(runner.Find("Credits"));
        // Five frames later the count is still 1: switching the object off ended the routine
        // before it could resume.
        Assert.Equal(1, ticks);

        Routine Tick()
        {
            // The loop has no exit of its own, so ticks can stop growing only if the routine is
            // ended from outside.
            while (true)
            {
                ticks++;
                yield return 0f;
            }
        }
    }
}
