/*
 * Tests when the two level arrows are shown and what a press does, in levels that also contain the
 * real manager and fader. Level seeds the store, enters the scene through Screens.Enter and hands
 * back a runner on which arrows can be pressed. Whether an arrow shows depends on the level
 * number, "max" and "ended", and a hidden arrow is one that Find returns as null. A press acts
 * immediately, so the tests check the new scene without running another frame.
 */
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Menus;

/// <summary>
/// The arrows in whole levels: each row gives the record before the level is entered, and the level manager records
/// the entry before the arrows decide.
/// </summary>
public sealed class ArrowTests
{
    /// <summary>Plays a cue as soon as its scene is built, so a stop-all that came after the load would silence it.</summary>
    private sealed class Jingle : Component
    {
        protected override void OnCreate() => Engine.Audio.Play("levelJingle", 1f);
    }

    private static HeadlessRunner Game(MemoryProgressStore store)
    {
        var runner = Screens.Runner(store);
        Screens.Levels(runner, scene =>
        {
            // Both arrows are the same component; only this flag makes one lead backwards.
            Screens.Button<Arrows>(scene, "Previous", -100).left = true;
            Screens.Button<Arrows>(scene, "Next", 100);
            scene.CreateObject("Jingle").AddComponent<Jingle>();
        });
        return runner;
    }

    private static (HeadlessRunner Runner, MemoryProgressStore Store) Level(string scene, int max, int ended)
    {
        // "current" starts at the record and not at the scene's number; entering the scene
        // overwrites it.
        var store = Screens.Store(("current", max), ("max", max), ("ended", ended));
        var runner = Game(store);
        Screens.Enter(runner, scene);
        return (runner, store);
    }

    /// <summary>
    /// Until the game is finished, Previous is missing only on level 1 and Next only at the record.
    /// Level 13 with a record of 12 hides Next because entry has already raised the record to 13.
    /// </summary>
    [Theory]
    [InlineData("1", 1, 0, false, false)]
    [InlineData("1", 12, 0, false, true)]
    [InlineData("1", 12, 1, true, true)] // finished once: level 1 can go back to 50
    [InlineData("12", 12, 0, true, false)] // the highest level reached
    [InlineData("13", 12, 0, true, false)] // entering a new highest level
    [InlineData("12", 12, 1, true, true)]
    [InlineData("5", 12, 0, true, true)]
    [InlineData("50", 50, 0, true, false)]
    [InlineData("50", 50, 1, true, true)]
    public void The_arrows_hide_at_the_ends_of_the_levels_reached_until_the_game_was_finished(
        string scene, int max, int ended, bool previousShown, bool nextShown)
    {
        var (runner, _) = Level(scene, max, ended);

        Assert.Equal(previousShown, runner.Find("Previous") is not null);
        Assert.Equal(nextShown, runner.Find("Next") is not null);
    }

    [Theory]
    [InlineData("1", 50, 1, "Previous", "50")]
    [InlineData("2", 12, 0, "Previous", "1")]
    [InlineData("30", 30, 1, "Previous", "29")]
    [InlineData("5", 12, 0, "Next", "6")]
    [InlineData("49", 50, 0, "Next", "50")]
    public void An_arrow_loads_the_neighbouring_level_at_once_and_wraps_from_1_to_50(
        string scene, int max, int ended, string arrow, string loaded)
    {
        var (runner, store) = Level(scene, max, ended);

        runner.Press(arrow);

        Assert.Equal(loaded, runner.Engine.SceneName);
        Assert.DoesNotContain(store.Writes, w => w.Key == "ended");
    }

    [Fact]
    public void The_next_arrow_on_level_50_of_a_finished_game_writes_ended_again_and_wraps_to_1()
    {
        var (runner, store) = Level("50", 50, 1);

        runner.Press("Next");

        Assert.Equal("1", runner.Engine.SceneName);
        // The store holds 1 beforehand, yet the press writes it again, ahead of the entries the
        // newly loaded level records.
        Assert.Equal(("ended", 1), store.Writes[0]);
    }

    [Theory]
    [InlineData("Previous")]
    [InlineData("Next")]
    public void Every_arrow_press_stops_all_sounds_before_the_next_level_loads(string arrow)
    {
        var (runner, _) = Level("7", 12, 0);
        runner.Mixer.Play("t1", 1f);
        // Empties only the record of calls; t1 keeps playing, so the press has something to stop.
        runner.Mixer.Calls.Clear();

        runner.Press(arrow);

        Assert.Equal(
            [(SoundCallKind.StopAll, null), (SoundCallKind.Play, "levelJingle")],
            runner.Mixer.Calls.Select(c => (c.Kind, c.Cue)));
        // One sound left means t1 was silenced and the jingle, started while the new scene was
        // built, survived.
        Assert.Equal(1, runner.Mixer.PlayingCount);
    }
}
