using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Menus;

public sealed class ButtonTests
{
    /// <summary>Levels with the test, reset and restart buttons, the loader and the ending screen.</summary>
    private static HeadlessRunner Game(MemoryProgressStore store)
    {
        var runner = Screens.Runner(store);
        Screens.Levels(runner, scene =>
        {
            Screens.Button<rightTest>(scene, "Test", -100);
            Screens.Button<ResetGame>(scene, "Reset", 0);
            Screens.Button<RestartLevel>(scene, "Restart", 100);
        });
        Screens.Register(runner, "loader", scene => scene.CreateObject("Loader").AddComponent<goToMain>());
        Screens.Register(runner, "ending", scene => Screens.Button<endingButton>(scene, "Again", 0));
        return runner;
    }

    [Theory]
    [InlineData(false, "1")]
    [InlineData(true, "2")] // the reset points "Level" at 1, so the test button goes one further
    public void The_test_button_loads_the_level_after_the_one_stored_under_Level(bool resetFirst, string loaded)
    {
        var runner = Game(Screens.Store());
        Screens.Enter(runner, "7");

        if (resetFirst)
        {
            runner.Press("Reset");
        }

        runner.Press("Test");

        Assert.Equal(loaded, runner.Engine.SceneName);
    }

    [Theory]
    [InlineData(-1, "1")] // an empty store
    [InlineData(12, "12")]
    [InlineData(50, "50")]
    public void The_loader_leaves_at_once_for_the_level_last_entered(int current, string loaded)
    {
        var store = current < 0 ? Screens.Store() : Screens.Store(("current", current));
        var runner = Game(store);

        Screens.Enter(runner, "loader");

        Assert.Equal(loaded, runner.Engine.SceneName);
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void The_reset_button_writes_Level_1_and_nothing_else_and_stays_in_the_scene()
    {
        var store = Screens.Store(("current", 9), ("max", 12), ("ended", 1), ("Level", 1));
        var runner = Game(store);
        Screens.Enter(runner, "9");
        var loads = runner.Engine.LoadCount;

        runner.Press("Reset");
        runner.Step();

        Assert.Equal([("Level", 1)], store.Writes);
        Assert.Equal(loads, runner.Engine.LoadCount);
        Assert.Equal("9", runner.Engine.SceneName);
    }

    [Fact]
    public void The_restart_button_reloads_the_same_level_at_once_and_writes_nothing()
    {
        var store = Screens.Store();
        var runner = Game(store);
        Screens.Enter(runner, "23");
        var before = runner.Scene;

        runner.Press("Restart");

        Assert.NotSame(before, runner.Scene);
        Assert.Equal("23", runner.Engine.SceneName);
        Assert.Empty(store.Writes);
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
        var runner = Screens.Runner();
        Finished finished = null!;
        Screens.Register(runner, "credits", scene => finished = scene.CreateObject("Credits").AddComponent<Finished>());
        Screens.Enter(runner, "credits");
        var ticks = 0;
        finished.StartRoutine(Tick());

        Assert.True(runner.Engine.SendMessageUpwards(finished.SceneObject, "Finished", requireReceiver: true));
        runner.Step(5);

        Assert.False(finished.SceneObject.ActiveSelf);
        Assert.Null(runner.Find("Credits"));
        Assert.Equal(1, ticks);

        Routine Tick()
        {
            while (true)
            {
                ticks++;
                yield return 0f;
            }
        }
    }
}
