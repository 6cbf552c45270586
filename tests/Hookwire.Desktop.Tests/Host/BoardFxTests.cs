/*
 * Runs real levels headless with a BoardFx attached and checks what it shows and sounds: the
 * out-of-lives message, press sounds, the dead-end sound, shake, fault marks and the sliding
 * block's way. Level sets up the pair, and StepWatched advances both together a frame at a time.
 * Tests that count sounds hook a callback on the BoardFx first and then press a named object.
 * Loops over frames have an upper bound, so a moment that never comes ends in a failed assert, not
 * a hang.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The window's feedback follows the board's moments on the game's clock, and changes nothing of the game.</summary>
public class BoardFxTests
{
    private static (HeadlessRunner Runner, BoardFx Fx) Level(string name, bool reducedMotion = false)
    {
        var runner = EndToEnd.GameLayout.Open(name);
        // Both values are passed as functions; the clock is the runner's game time, so effects
        // advance with stepped frames and not with real time.
        var fx = new BoardFx(() => runner.Time, () => reducedMotion);
        runner.Engine.Watcher = fx;
        fx.Watch(runner.Scene);
        // These seconds run through the runner alone, without the Watch and AfterFrame calls that
        // StepWatched makes for each frame.
        runner.StepSeconds(2.5);
        return (runner, fx);
    }

    /// <summary>
    /// The order matters: the game moves first, then the effects look at the scene, then they
    /// finish the frame. The scene is fetched anew each time because a restart loads the level
    /// again.
    /// </summary>
    private static void StepWatched(HeadlessRunner runner, BoardFx fx, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            runner.Step();
            fx.Watch(runner.Engine.CurrentScene);
            fx.AfterFrame();
        }
    }

    [Fact]
    public void The_out_of_lives_message_shows_from_the_last_life_over_the_fader_into_the_restarted_level_and_then_goes()
    {
        // Level 7's start piece sends a bar into a red one every time: three presses cost every life.
        var (runner, fx) = Level("7");
        // A rise in this count is how the test sees the restart, since the scene's name is 7
        // before and after it.
        var loads = runner.Engine.LoadCount;
        var lives = runner.Find("Lifes")!.GetComponent<Hooks.lifesControl>()!;
        // Three presses should be enough; five and 300 frames each are only limits. The first
        // press runs all its 300 frames, as the message must not show yet.
        for (var press = 0; press < 5 && !fx.OutOfLivesShown; press++)
        {
            runner.Press("Starter");
            for (var f = 0; f < 300 && !fx.OutOfLivesShown; f++)
            {
                StepWatched(runner, fx);
            }

            if (press == 0)
            {
                // A life lost with lives left says nothing.
                Assert.Equal(2, lives.lifes);
                Assert.False(fx.OutOfLivesShown);
            }
        }

        Assert.True(fx.OutOfLivesShown, "the last life went without the message");
        // An unchanged count proves that the message came up in the old run of the level, before
        // the reload.
        Assert.Equal(loads, runner.Engine.LoadCount);

        // It stays through the fader's cover until the level is loaded again, and a little into it.
        for (var f = 0; f < 600 && runner.Engine.LoadCount == loads; f++)
        {
            StepWatched(runner, fx);
            // The step just taken may be the one that reloads the level, and that frame is judged
            // by the asserts after the loop.
            if (runner.Engine.LoadCount == loads)
            {
                Assert.True(fx.OutOfLivesShown, $"the message went {f} frames after the last life, before the restart");
            }
        }

        Assert.Equal("7", runner.Scene.Name);
        Assert.Equal(loads + 1, runner.Engine.LoadCount);
        Assert.True(fx.OutOfLivesShown, "the message went the moment the level started again");
        // 90 frames are 1.5 seconds at 60 frames a second.
        StepWatched(runner, fx, 90);
        Assert.False(fx.OutOfLivesShown, "the message outstayed the restart");
    }

    [Fact]
    public void The_out_of_lives_message_is_drawn_only_once_the_cover_hides_the_board()
    {
        var (runner, fx) = Level("7");
        var loads = runner.Engine.LoadCount;
        for (var press = 0; press < 5 && !fx.OutOfLivesShown; press++)
        {
            runner.Press("Starter");
            for (var f = 0; f < 300 && !fx.OutOfLivesShown; f++)
            {
                StepWatched(runner, fx);
            }
        }

        Assert.True(fx.OutOfLivesShown, "the last life went without the message");
        var cover = FeelOverlay.CoverOf(runner.Scene);
        Assert.NotNull(cover);
        // If the cover were already opaque here, the loop below could never catch a message drawn
        // too early.
        Assert.True(cover.Color.A < 0.99f, "the cover was already up when the last life went: nothing to show");
        var drawnBefore = false;
        for (var f = 0; f < 600 && runner.Engine.LoadCount == loads; f++)
        {
            // Checked before stepping, so the frame on which the last life went is judged too.
            if (FeelOverlay.MessageShows(fx, cover))
            {
                Assert.True(cover.Color.A >= 0.99f, $"the message was drawn over a board still lit through a cover of {cover.Color.A:F2}");
                drawnBefore = true;
            }

            StepWatched(runner, fx);
        }

        // Once the level starts again its own cover opens over it, and the message stays a little into it.
        Assert.Equal(loads + 1, runner.Engine.LoadCount);
        // The message may first be drawn on either side of the reload, so the new scene's cover is
        // looked up as well.
        Assert.True(drawnBefore || FeelOverlay.MessageShows(fx, FeelOverlay.CoverOf(runner.Scene)), "the message was never drawn");
    }

    /// <summary>
    /// One press for each kind of target: a switch ticks, the start piece and the restart button
    /// click, and a cable, which a press does nothing to, thuds.
    /// </summary>
    [Theory]
    [InlineData("4", "Switch 3,5", nameof(PressSound.Tick))]
    [InlineData("4", "Starter", nameof(PressSound.Click))]
    [InlineData("4", "Restart", nameof(PressSound.Click))]
    [InlineData("4", "Cable 3,3", nameof(PressSound.Thud))]
    public void Every_press_on_the_board_is_heard_as_what_it_did(string level, string target, string sound)
    {
        var expected = Enum.Parse<PressSound>(sound);
        var (runner, fx) = Level(level);
        var heard = new List<PressSound>();
        fx.PressHeard = heard.Add;

        runner.Press(target);
        fx.AfterFrame();

        // Comparing the whole list also catches a second sound for the same press.
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void A_press_on_the_start_piece_while_a_crossing_blocks_it_is_heard_as_a_thud()
    {
        var (runner, fx) = Level("7");
        var heard = new List<PressSound>();
        fx.PressHeard = heard.Add;
        runner.Press("Starter");
        fx.AfterFrame();
        var lives = runner.Find("Lifes")!.GetComponent<Hooks.lifesControl>()!;
        // Waits for the life to drop from 3 to 2, which shows that the bars have crossed and the
        // second press meets a blocked start piece.
        Assert.True(runner.StepUntil(() => lives.lifes == 2, 5), "level 7's first press crossed no bars");

        runner.Press("Starter");
        fx.AfterFrame();

        Assert.Equal([PressSound.Click, PressSound.Thud], heard);
    }

    /// <summary>
    /// Level 4's signal ends without a hook and must sound once; level 1 is the counterpart that
    /// must stay silent.
    /// </summary>
    [Theory]
    [InlineData("4", 1)]
    [InlineData("1", 0)]
    public void A_signal_that_reaches_no_hook_ends_in_one_dead_sound_once_its_glow_has_run(string level, int deadSounds)
    {
        var (runner, fx) = Level(level);
        var dead = 0;
        fx.DeadEnd = () => dead++;

        runner.Press("Starter");
        fx.AfterFrame();
        Assert.Equal(0, dead);
        // Turns the glow's travel time into frames at 60 a second and adds half a second of slack:
        // a travel time of 0.5 s would give 30 + 30 = 60 frames.
        StepWatched(runner, fx, (int)(BoardFx.TravelTime * 60f) + 30);

        Assert.Equal(deadSounds, dead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crossing_shakes_the_board_briefly_unless_motion_is_reduced_and_the_bar_at_fault_stays_marked_until_it_is_back(bool reducedMotion)
    {
        var (runner, fx) = Level("7", reducedMotion);
        var lives = runner.Find("Lifes")!.GetComponent<Hooks.lifesControl>()!;
        runner.Press("Starter");
        var shook = false;
        // Stops on the very frame the life is lost, so that the short shake is sampled from its
        // start.
        for (var f = 0; f < 300 && lives.lifes == 3; f++)
        {
            StepWatched(runner, fx);
        }

        Assert.Equal(2, lives.lifes);
        for (var f = 0; f < 6; f++)
        {
            // Read before each step and gathered over six frames, because a shake may pass through
            // zero on a single frame.
            shook |= fx.Shake != Vector2.Zero;
            StepWatched(runner, fx);
        }

        // With reduced motion not one of the six samples may differ from zero, while the fault
        // mark below is required in both cases.
        Assert.Equal(!reducedMotion, shook);
        Assert.True(fx.Faulted.Count > 0, "no bar was marked at fault");
        StepWatched(runner, fx, 30);
        Assert.Equal(Vector2.Zero, fx.Shake);

        // The mark goes once the bar has run back to its start and the hook is ready again.
        Assert.True(runner.StepUntil(() => fx.Faulted.Count == 0, 10), "the mark outstayed the rewind");
    }

    [Fact]
    public void A_sliding_block_s_way_is_drawn_across_the_lanes_it_will_cross_until_it_is_set_off()
    {
        // Level 22: the block beside the switch slides right along its row, across the upper hook's lane, when the
        // switch sends the signal into it.
        var (runner, fx) = Level("22");
        var block = runner.Find("Moving")!;
        var upperHook = runner.Find("Hook 2,10")!;
        Assert.Equal(1, fx.SlideCount);
        Assert.True(fx.SlideWay(0, out var from, out var to), "a block at rest shows no way");
        // Equal heights to three decimals at the block and at both ends mean that the way runs
        // level along the block's row.
        Assert.Equal(block.Position.Y, from.Y, 3);
        Assert.Equal(from.Y, to.Y, 3);
        Assert.True(to.X > upperHook.Position.X, $"the way stops at {to.X}, short of the lane at {upperHook.Position.X} it crosses");

        var sw = runner.Find("Switch 4,5")!.GetComponent<Signal.Switch>()!;
        // Turns the switch until one of its directions points right, with 60 frames after each
        // press for the turn to finish. Four turns are the limit, and none is made if it already
        // points right.
        for (var turn = 0; turn < 4 && !sw.raycastDirection.Any(d => d.X > 0.5f); turn++)
        {
            runner.Press("Switch 4,5");
            StepWatched(runner, fx, 60);
        }

        // Tells a switch that never came round apart from a block that failed to move.
        Assert.Contains(sw.raycastDirection, d => d.X > 0.5f);
        Assert.True(fx.SlideWay(0, out _, out _), "turning the switch alone hid the block's way");
        runner.Press("Starter");
        StepWatched(runner, fx, 120);

        // from still holds the resting place read before the press, so this demands more than one
        // unit of real movement before the hidden way is checked.
        Assert.True(block.Position.X > from.X + 1f, "the press did not set the block off");
        Assert.False(fx.SlideWay(0, out _, out _), "a block already sliding still shows the way it stood on");
    }
}
