/*
 * Drives the level manager through whole loaded scenes and judges it by what it leaves in the
 * store, the mixer, the engine and the fader's tint. Entering a level writes "current" and "max"
 * during creation, and the start step then counts the hooks, creates the fader and turns
 * multi-touch off. RemoveOneHook and RestartLevel are routines that must be started on the general
 * component; each closes the screen before it loads a scene. The hook count is not read directly,
 * so the tests infer it from whether a removal ends the level. Most waits are sized to outlast an
 * opening or closing sequence.
 */
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Tests.Level;

public class LevelManagerTests
{
    private static HeadlessRunner Runner(MemoryProgressStore? store = null) => new(store: store, frameTime: 0.01f);

    /// <summary>
    /// Each hook gets its own name, from "hook 1" up. A count of 0 gives a board without hooks,
    /// which one of the tests relies on.
    /// </summary>
    private static Board Hooks(int count)
    {
        var board = new Board();
        for (var i = 1; i <= count; i++)
        {
            board.CountedHook($"hook {i}");
        }

        return board;
    }

    /// <summary>Reads "current" and "max" in its start step, as the level arrows do.</summary>
    private sealed class RecordReader : Component
    {
        public (int Current, int Max) Seen;

        protected override void OnStart() => Seen = (Engine.Progress.GetInt("current", 0), Engine.Progress.GetInt("max", 0));
    }

    /// <summary>
    /// The middle row enters level 2 with 7 as the record: "current" drops to 2 while "max" keeps
    /// the larger value. The last row goes one past the record, so both become 12.
    /// </summary>
    [Theory]
    [InlineData("3", null, 3, 3)] // a fresh store: both read as 0 first
    [InlineData("2", 7, 2, 7)] // "max" never goes down
    [InlineData("12", 11, 12, 12)]
    public void Entering_a_level_records_it_before_any_start_step(string level, int? maxBefore, int current, int max)
    {
        var store = new MemoryProgressStore();
        if (maxBefore is int m)
        {
            store.SetInt("max", m);
        }

        var runner = Runner(store);
        runner.Scenes.Register(level, scene =>
        {
            // Added before the level manager: its start step still comes after every creation step.
            scene.CreateObject("arrow").AddComponent<RecordReader>();
            new Board().Build(scene);
        });
        var loaded = runner.Load(level);
        // Loading runs only the creation steps; the reader's start step needs this frame.
        runner.Step();

        // With -1 as the default, a key that was never written cannot pass for a recorded level.
        Assert.Equal(current, store.GetInt("current", -1));
        Assert.Equal(max, store.GetInt("max", -1));
        Assert.Equal((current, max), Board.Get<RecordReader>(loaded, "arrow").Seen);
    }

    [Fact]
    public void Starting_a_level_counts_its_hooks_creates_the_fader_at_the_camera_and_turns_off_multi_touch()
    {
        var runner = Runner();
        var scene = Hooks(2).Load(runner, "5");
        // The camera has to move before the first frame, because the fader takes its place from it
        // in the start step: same x and y, and z 30 further on, -100 + 30 = -70.
        scene.MainCamera!.SceneObject.Position = new Vector3(30f, -12f, -100f);
        Assert.True(runner.Engine.Input.MultiTouchEnabled);

        runner.Step();

        Assert.False(runner.Engine.Input.MultiTouchEnabled);
        Assert.Equal(new Vector3(30f, -12f, -70f), Board.TheFader(scene).SceneObject.Position);
        var general = Board.TheGeneral(scene);
        // Shows that both hooks were counted: one removal leaves 1, so nothing may load. Had only
        // one been counted, the next scene would load after a second, well within the 2 s.
        general.StartRoutine(general.RemoveOneHook());
        runner.StepSeconds(2);
        Assert.Null(runner.Engine.PendingLoad);
        Assert.Equal(1, runner.Engine.LoadCount);
    }

    [Theory]
    [InlineData("1", "2", 0)]
    [InlineData("49", "50", 0)]
    [InlineData("50", "ending", 1)]
    public void The_last_hook_closes_the_screen_plays_levelFinished_and_loads_the_next_scene(string level, string next, int ended)
    {
        var runner = Runner();
        var board = Hooks(2);
        // The follow-up scenes must be known to the runner before the level ends, since the
        // manager loads them by name.
        board.Register(runner, "2", "50");
        Board.RegisterEnding(runner);
        var scene = board.Load(runner, level);
        runner.Step();
        var general = Board.TheGeneral(scene);
        var cover = Sampler.Watch(scene, () => Board.TheFader(scene).GetComponent<Sprite>()!.Color.A);
        // Lets the opening sequence (0.5 s and 25 steps of 0.02 s) finish, so that it sets no
        // tints among those of the closing one.
        runner.StepSeconds(1.5);

        general.StartRoutine(general.RemoveOneHook());
        runner.StepSeconds(2);
        Assert.Empty(runner.Mixer.Played);
        Assert.Equal(level, runner.Engine.SceneName);

        var closing = runner.Time;
        general.StartRoutine(general.RemoveOneHook());
        // Read before any further frame: "ended" is written as the routine starts, not when the
        // ending scene loads.
        Assert.Equal(ended, runner.Store.GetInt("ended", 0));
        // The cover closes in about 0.5 s and the load comes at 1 s, so 0.7 s lands between them:
        // screen covered, sound not yet played.
        runner.StepSeconds(0.7);
        Assert.True(cover.Values.Last() >= 1f, "the screen is covered before the next load");
        Assert.Empty(runner.Mixer.Played);

        runner.WaitUntil("another scene after the level", () => runner.Engine.SceneName != level, 2d);
        var played = Assert.Single(runner.Mixer.Calls);
        Assert.Equal(("levelFinished", 1f), (played.Cue, played.Volume));
        // The small allowance below 1 s absorbs rounding in the clock; the upper bound leaves two
        // frames.
        Assert.InRange(played.Time - closing, 1d - 1e-6, 1.02d);
        Assert.Equal(next, runner.Engine.SceneName);
        Assert.Equal(ended, runner.Store.GetInt("ended", 0));
    }

    [Fact]
    public void Finishing_level_50_records_the_ending_at_once_so_a_quit_in_the_last_second_keeps_it()
    {
        var runner = Runner();
        var scene = Hooks(1).Load(runner, "50");
        runner.Step();
        var general = Board.TheGeneral(scene);

        general.StartRoutine(general.RemoveOneHook());
        // The quit comes in the very next frame, long before the one-second wait for the ending
        // scene is over.
        runner.HoldKey(Key.Escape);
        runner.Step();

        Assert.True(runner.Engine.QuitRequested);
        Assert.Equal(1, runner.Store.GetInt("ended", 0));
    }

    /// <summary>
    /// The level ends only on the step from 1 to 0. Three removals without hooks run the count to
    /// -3, and one removal from two hooks stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] // no hooks: the count goes to -1 and the level never ends through them
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    public void A_count_that_does_not_step_from_1_to_0_ends_nothing(int hooks, int calls)
    {
        var runner = Runner();
        var scene = Hooks(hooks).Load(runner, "4");
        runner.Step();
        var general = Board.TheGeneral(scene);
        // The opening sequence must be over before the colour is taken, or its own fading would
        // look like a change.
        runner.StepSeconds(2);
        var cover = Board.TheFader(scene).GetComponent<Sprite>()!.Color;

        for (var i = 0; i < calls; i++)
        {
            general.StartRoutine(general.RemoveOneHook());
        }

        runner.StepSeconds(3);
        Assert.Equal(1, runner.Engine.LoadCount);
        Assert.Empty(runner.Mixer.Played);
        Assert.Equal(cover, Board.TheFader(scene).GetComponent<Sprite>()!.Color);
    }

    [Fact]
    public void A_second_restart_request_is_ignored_and_the_one_reload_is_marked_as_a_restart()
    {
        var runner = Runner();
        var scene = Hooks(1).Load(runner, "8");
        runner.Step();
        runner.StepSeconds(2);
        // Starts from a cleared flag, so a 1 found after the reload can only come from the restart
        // request.
        runner.Store.SetInt("restart", 0);
        var general = Board.TheGeneral(scene);
        var cover = Sampler.Watch(scene, () => Board.TheFader(scene).GetComponent<Sprite>()!.Color.A);
        var asked = runner.Time;

        general.StartRoutine(general.RestartLevel());
        // The second request arrives during the first one's 0.5 s wait, before the cover has begun
        // to move.
        runner.StepSeconds(0.2);
        general.StartRoutine(general.RestartLevel());

        runner.WaitUntil("a second scene load", () => runner.Engine.LoadCount > 1, 3d);
        // One closing sequence: a second one would set its own tints among the first one's.
        var closing = cover.Changes;
        Assert.Equal(25, closing.Length);
        Assert.Equal(0.04f, closing[0]);
        Assert.True(closing.Zip(closing.Skip(1)).All(p => p.Second > p.First), "the cover only ever rises");
        Assert.InRange(cover.Seen[1].Time - asked, 0.52d, 0.56d);
        // 0.5 s of waiting plus the 1 s that closing takes before its load.
        Assert.InRange(runner.Time - asked, 1.5d - 1e-6, 1.53d);
        Assert.Equal("8", runner.Engine.SceneName);

        // The mark holds until the reloaded level's opening sequence (0.5 s and 25 steps) has run to its end.
        var reloaded = runner.Time;
        // Without the mark this would be true at once, and the lower bound of 1 s on the next line
        // would fail.
        runner.WaitUntil("the restart flag cleared", () => runner.Store.GetInt("restart", 1) == 0, 2d);
        Assert.InRange(runner.Time - reloaded, 1d, 1.1d);
        // Gives an ignored request time to show itself: had it been queued, a third load would
        // come within these 2 s.
        runner.StepSeconds(2);
        Assert.Equal(2, runner.Engine.LoadCount);
    }

    [Fact]
    public void The_flags_change_only_through_their_operations_and_the_block_is_mirrored_in_BS()
    {
        var runner = Runner();
        var scene = Hooks(1).Load(runner, "2");
        runner.Step();
        var general = Board.TheGeneral(scene);
        var bs = general.GetComponent<BS>()!;
        Assert.False(general.IsBBlocked() || general.GetFault() || general.GetEnding() || bs.GetPressed());

        general.BlockButton(true);
        general.SetFault(true);
        general.Ending(true);
        Assert.True(general.IsBBlocked() && bs.GetPressed() && general.GetFault() && general.GetEnding());

        general.BlockButton(false);
        general.SetFault(false);
        Assert.False(general.IsBBlocked() || bs.GetPressed() || general.GetFault());
        // Ending was not switched back with the other two, so it must still be set: clearing one
        // flag leaves the rest alone.
        Assert.True(general.GetEnding());
    }

    /// <summary>
    /// The false row guards against a manager that quits in any frame, whether or not the key is
    /// down.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_the_back_key_quits(bool held)
    {
        var runner = Runner();
        Hooks(1).Load(runner, "6");
        runner.Step();
        if (held)
        {
            runner.HoldKey(Key.Escape);
        }

        runner.Step();

        Assert.Equal(held, runner.Engine.QuitRequested);
    }
}
