using Hookwire.Level;
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Menus;

/// <summary>A whole run through the menus: the menu start, every level in turn, the ending, and the arrows' wrap.</summary>
public sealed class GameFlowTests
{
    private static HeadlessRunner Game(MemoryProgressStore store)
    {
        var runner = Screens.Runner(store);
        Screens.Levels(runner, scene =>
        {
            Screens.Button<Arrows>(scene, "Previous", -100).left = true;
            Screens.Button<Arrows>(scene, "Next", 100);
            if (scene.Name == "40")
            {
                Screens.Level40Screen(scene);
            }
        });
        Screens.Register(runner, "menu", scene => Screens.Button<StartGame>(scene, "Start", 0).faderPrefab = Screens.MenuFader);
        Screens.Register(runner, "ending", scene => Screens.Button<endingButton>(scene, "Again", 0));
        return runner;
    }

    private static (bool Previous, bool Next) Arrows(HeadlessRunner runner) =>
        (runner.Find("Previous") is not null, runner.Find("Next") is not null);

    /// <summary>Stands in for the level's only hook finishing its bar.</summary>
    private static void FinishLevel(HeadlessRunner runner)
    {
        var general = Board.TheGeneral(runner.Scene);
        var from = runner.Engine.LoadCount;
        general.StartRoutine(general.RemoveOneHook());
        runner.WaitUntil("the next scene load", () => runner.Engine.LoadCount > from, 3d);
        runner.Step();
        Screens.Settle(runner);
    }

    private static void Go(HeadlessRunner runner, string arrow, string expected)
    {
        runner.Press(arrow);
        Assert.Equal(expected, runner.Engine.SceneName);
        runner.Step();
        Screens.Settle(runner);
    }

    [Fact]
    public void From_the_menu_through_every_level_to_the_ending_and_round_by_the_arrows()
    {
        var store = Screens.Store();
        var runner = Game(store);
        runner.Load("menu");
        runner.Step();
        runner.Press("Start");
        runner.WaitUntil("level 1 loaded", () => runner.Engine.SceneName == "1", 2d);
        runner.Step();
        Screens.Settle(runner);

        // The first run: no way back from level 1, and never past the highest level reached.
        for (var level = 1; level <= Screens.LastLevel; level++)
        {
            Assert.Equal(General.LevelName(level), runner.Engine.SceneName);
            Assert.Equal((level > 1, false), Arrows(runner));
            if (level == 40)
            {
                Assert.Equal([Screens.Wave.Name], Board.Get<AnimationPlayer>(runner.Scene, "Level40").History);
                Assert.Equal(1, store.GetInt("levelsOff", 0));
            }

            FinishLevel(runner);
        }

        Assert.Equal("ending", runner.Engine.SceneName);
        Assert.Equal(1, store.GetInt("ended", 0));
        runner.Press("Again");
        runner.Step();
        Screens.Settle(runner);

        // Finished once: both arrows everywhere, wrapping between 1 and 50.
        Assert.Equal(("1", (true, true)), (runner.Engine.SceneName, Arrows(runner)));
        Go(runner, "Previous", "50");
        Assert.Equal((true, true), Arrows(runner));
        Go(runner, "Next", "1");
        Go(runner, "Previous", "50");
        for (var level = 49; level >= 40; level--)
        {
            Go(runner, "Previous", General.LevelName(level));
        }

        // The level-40 screen was seen on the first run: now it stands at its end state without playing.
        var screen = Board.Get<level40>(runner.Scene, "Level40");
        Assert.Empty(screen.GetComponent<AnimationPlayer>()!.History);
        Assert.False(screen.anchor!.Enabled);
        Assert.Equal(1f, screen.kropka1!.Color.A);
    }
}
