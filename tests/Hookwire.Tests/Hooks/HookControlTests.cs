/*
 * Drives a hook's bar through rolling, ending and colliding, and checks what that does to the
 * shared state of the level: the block on the start piece, the fault, the ending flag and the
 * lives. A test builds a board, passes it to Start, and then steps the returned Level by hand
 * between calls to Go, StopMove or RemovePart. Results are read from the bar's local x, the
 * history of the hider's clips, the cues the mixer was asked for and the General. Bars start at
 * local x = -10, so a reach of 200 leaves room for a collision in mid-roll, while a reach of 10
 * with few parts lets the bar run out.
 */
using Hookwire.Audio;
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Hooks;

/// <summary>
/// The hook on its own: cables hand it the signal by calling <c>Go</c> directly, collisions arrive as "StopMove".
/// Frames of 0.02 s, so each frame runs exactly one physics step and every wait of the hook's routines lasts one frame.
/// </summary>
public class HookControlTests
{
    /// <summary>
    /// Scene is the one loaded by Start and stays so after a reload or a level change. Tests that
    /// go on past a load therefore read runner.Scene, not the helpers here.
    /// </summary>
    private sealed record Level(HeadlessRunner Runner, Scene Scene)
    {
        public HookControl Hook(string name = "hook") => TheHook(Scene, name);

        public SceneObject Cable(string name = "c") => Get<CableChecker>(Scene, name).SceneObject;

        public General General => TheGeneral(Scene);

        public int Count(string cue) => Runner.Mixer.Played.Count(c => c == cue);

        /// <summary>
        /// Counts how often a clip was started on one hook's hider. BarOpen is started by Go and
        /// again by a collision, so one roll that collides counts two.
        /// </summary>
        public int Clips(string hook, string clip) => Hook(hook).hiderAnimator.History.Count(c => c == clip);

        /// <summary>
        /// Reads the local x, which ignores the turn of the hook: a bar at rest gives -10 whichever
        /// way the hook faces.
        /// </summary>
        public float BarX(string hook = "hook") => Hook(hook).movingPart.LocalPosition.X;
    }

    /// <summary>
    /// Loads the level and runs one frame before handing it over, so counts of steps in the tests
    /// begin after that frame. A level that a test expects to move on to must be named in
    /// alsoRegistered.
    /// </summary>
    private static Level Start(Board board, string level = "7", params string[] alsoRegistered)
    {
        var runner = new HeadlessRunner(frameTime: 0.02f);
        board.Register(runner, alsoRegistered);
        var scene = board.Load(runner, level);
        runner.Step();
        return new Level(runner, scene);
    }

    /// <summary>A cable of route 1 feeding one hook; the bar's parts reach the killer after a few steps.</summary>
    private static Board OneHook(int parts = 3, float reach = 10f, Action<HookControl>? settings = null) =>
        new Board().Cable("c", 2, 0, [R], [1]).Hook("hook", 3, 0, 1, parts: parts, reach: reach, settings: settings);

    /// <summary>
    /// The three levels sit around the limit: 39 leaves the start piece free, 40 is the first to
    /// block it, and 50 shows that the block is not for level 40 alone. The check follows Go
    /// directly, with no step between, so the block must be set within the call.
    /// </summary>
    [Theory]
    [InlineData("39", false)]
    [InlineData("40", true)]
    [InlineData("50", true)]
    public void Go_blocks_the_start_piece_from_level_40_on(string level, bool blocked)
    {
        var play = Start(OneHook(), level);

        play.Hook().Go(play.Cable());

        Assert.Equal(blocked, play.General.IsBBlocked());
    }

    /// <summary>
    /// The two cables stand six cells apart, so a wave begun at one does not reach the other. Both
    /// name route 1: the late one loses it and ends with an empty list, while the early one keeps
    /// its 1, which shows where the wave started.
    /// </summary>
    [Fact]
    public void A_second_Go_changes_only_the_last_cable_and_the_wave_starts_there()
    {
        var play = Start(new Board().SoundDesk()
            .Cable("early", 0, 3, [R], [1])
            .Cable("late", 6, 3, [R], [1])
            .Hook("hook", 3, 0, 1, parts: 2, reach: 10f));
        var hook = play.Hook();

        hook.Go(play.Cable("early"));
        play.Runner.Step();
        hook.Go(play.Cable("late"));

        // One roll cue and one opening clip after two calls: the second Go must not start the roll
        // again, only replace lastCable.
        Assert.Equal(1, play.Count(Cues.Roll));
        Assert.Equal([HookControl.BarOpen], hook.hiderAnimator.History);
        Assert.Same(play.Cable("late"), hook.lastCable);

        play.Runner.WaitUntil("the hook moving", () => hook.moving, 2d);
        Assert.Empty(Get<CableChecker>(play.Scene, "late").deleteList);
        Assert.Equal([1], Get<CableChecker>(play.Scene, "early").deleteList);
    }

    /// <summary>
    /// Without tweens the step is a fixed 5. With them it is the number of parts divided by
    /// tweensValue: 6 / 1.5 = 4, 3 / 1.5 = 2 and 6 / 3 = 2. The two rows with an unusable divisor
    /// give 4 because 1.5 is used in its place.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 1.5f, 5f, 0)]
    [InlineData(true, 6, 1.5f, 4f, 0)]
    [InlineData(true, 3, 1.5f, 2f, 0)]
    [InlineData(true, 6, 3f, 2f, 0)]
    // A divisor of 0 or below would send the bar to infinity or backwards: the default stands in, with one warning.
    [InlineData(true, 6, 0f, 4f, 1)]
    [InlineData(true, 6, -3f, 4f, 1)]
    public void A_rolling_bar_moves_along_the_hook_s_x_on_every_physics_step(bool tweens, int parts, float tweensValue, float step, int warnings)
    {
        var play = Start(new Board().Cable("c", 2, 0, [R], [1]).Hook("hook", 3, 0, 1, parts: parts, turn: 90f, reach: 200f,
            settings: h => (h.tweens, h.tweensValue) = (tweens, tweensValue)));
        var bar = play.Hook().movingPart;
        // Both positions are taken before Go, since the hook is turned by 90 degrees: three steps
        // of 4 add 12 to the local x but show up as 12 on the world's y.
        var (local, world) = (bar.LocalPosition, bar.Position);

        play.Hook().Go(play.Cable());
        play.Runner.Step(3);

        Assert.Equal(local + new Vector3(3 * step, 0f, 0f), bar.LocalPosition);
        Assert.Equal(world + new Vector3(0f, 3 * step, 0f), bar.Position);
        Assert.Equal(warnings, play.Runner.Logged(LogKind.Warning).Count(w => w.Message.Contains("tweensValue", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second, counted hook keeps the level from finishing when this one reports. Level 41 is
    /// registered so that a wrong second report would show as a change of scene rather than pass
    /// unseen.
    /// </summary>
    [Fact]
    public void A_spent_bar_closes_fades_its_hider_ten_times_then_reports_the_hook_once()
    {
        // Level 40, so the blocked start piece shows the moment the hook reports.
        var play = Start(new Board().SoundDesk().Cable("c", 2, 0, [R], [1]).Hook("hook", 3, 0, 1, parts: 3, reach: 10f).CountedHook("other"), "40", "41");
        var hook = play.Hook();
        var hider = hook.hiderAnimator.GetComponent<Sprite>()!;
        // Both samplers must be in place before Go, or the first reading of the block, 0, would be
        // lost and the sequence 0, 1, 0 could not be checked.
        var tints = Sampler.Watch(play.Scene, () => hider.Color.A);
        var blocked = Sampler.Watch(play.Scene, () => play.General.IsBBlocked() ? 1f : 0f);

        hook.Go(play.Cable());
        play.Runner.WaitUntil("the hook moving", () => hook.moving, 2d);
        Assert.Equal(0, hook.numberOfElements);
        Assert.Equal(1, play.Count(Cues.RollEnd));
        Assert.Equal(1, play.Clips("hook", HookControl.BarClose));
        play.Runner.StepSeconds(1);

        Assert.Equal(10, tints.Changes.Length);
        // Compared without tolerance, so the expected values must come from the same repeated
        // subtraction. Working them out as 1 - 0.1 * i could differ in the last bits.
        Assert.Equal(FadeSteps(), tints.Changes);
        Assert.Equal([0f, 1f, 0f], blocked.Values);
        // The block falls in the very frame of the tenth tint, so the report comes neither before
        // the fade is over nor a frame after it.
        Assert.Equal(tints.Seen[^1].Time, blocked.Seen[^1].Time);

        // The count stays at 0 and goes below it: nothing more happens, and the level waits for its other hook.
        hook.RemovePart();
        play.Runner.StepSeconds(2);
        Assert.Equal(-1, hook.numberOfElements);
        Assert.Equal(1, play.Count(Cues.RollEnd));
        Assert.Equal(1, play.Clips("hook", HookControl.BarClose));
        Assert.Equal("40", play.Runner.Scene.Name);
        Assert.False(Get<CableChecker>(play.Scene, "c").SceneObject.ActiveSelf);
    }

    /// <summary>1 stepped down by 0.1 in single precision until it is no longer above 0.</summary>
    private static float[] FadeSteps()
    {
        var steps = new List<float>();
        var alpha = 1f;
        // The body runs before the test, so the first value is 0.9 and the last is the first one
        // at or below 0, which makes ten in all.
        do
        {
            alpha -= 0.1f;
            steps.Add(alpha);
        }
        while (alpha > 0f);

        return [.. steps];
    }

    /// <summary>
    /// The first row starts at -10 + 3 * 5 = 5. Four steps of -2 lead to -3 and four of +2 back to
    /// 5; the run back gives 5 - 8 = -3, and as the next 8 would lead to -11, beyond the start, the
    /// bar is set to -10. The second row has only the eight shaking steps.
    /// </summary>
    [Theory]
    // Moved 15: shaken by 2s, run back by 8s past the start, then put exactly on it.
    [InlineData(false, 3, new[] { 3f, 1f, -1f, -3f, -1f, 1f, 3f, 5f, -3f, -10f })]
    // Never moved: the shake ends where it began, which is already the start.
    [InlineData(true, 0, new[] { -12f, -14f, -16f, -18f, -16f, -14f, -12f, -10f })]
    public void A_life_spent_shakes_the_bar_and_runs_it_back_to_exactly_where_it_started(bool cross, int rolled, float[] positions)
    {
        var play = Start(new Board().Lifes().SoundDesk().Cable("c", 2, 0, [R], [1])
            .Hook("hook", 3, 0, 1, reach: 200f, settings: h => h.cross = cross));
        var hook = play.Hook();
        var open = cross ? HookControl.BarOpenCross : HookControl.BarOpen;
        hook.Go(play.Cable());
        play.Runner.Step(rolled);
        // Watched only after the roll, so the trace holds the shake and the rewind and none of the
        // rolling steps.
        var trace = Sampler.Watch(play.Scene, () => hook.movingPart.LocalPosition.X);

        // Sent from a part of the bar, not to the hook itself: the message has to climb from the
        // child to the hook, the way a collision of that part arrives.
        play.Runner.Engine.SendMessageUpwards<StopMoveMessage>(hook.movingPart.GetChild(0), false);
        Assert.True(play.General.GetFault());
        Assert.True(play.General.IsBBlocked());
        Assert.Equal(2, Get<lifesControl>(play.Scene, "Lifes").GetLife());
        play.Runner.WaitUntil("the fault cleared", () => !play.General.GetFault(), 2d);
        play.Runner.Step();

        Assert.Equal(positions, trace.Changes);
        Assert.Equal(new Vector3(-10f, 0f, BarDepth), hook.movingPart.LocalPosition);
        // The first opening clip belongs to Go, the second to the collision, and BarBack follows
        // once the bar is home. The cross setting changes the opening clip but not the one for
        // going back.
        Assert.Equal([open, open, HookControl.BarBack], hook.hiderAnimator.History);
        Assert.False(play.General.IsBBlocked());
        Assert.False(hook.isPlaying);
        Assert.True(hook.looped.IsEmpty);
        Assert.Equal(4, hook.numberOfElements);
        Assert.Equal(1, play.Count(Cues.Fail));
    }

    /// <summary>
    /// Reaching 0 lives does not end the level; only a collision that finds 0 does. The test thus
    /// needs two collisions, with a full rewind and a new Go between them.
    /// </summary>
    [Fact]
    public void With_one_life_left_a_collision_takes_it_and_rewinds_and_the_next_one_restarts_the_level()
    {
        var play = Start(new Board().Lifes(1).SoundDesk().Cable("c", 2, 0, [R], [1]).Hook("hook", 3, 0, 1, reach: 200f));
        var hook = play.Hook();
        var lifes = Get<lifesControl>(play.Scene, "Lifes");
        hook.Go(play.Cable());
        play.Runner.Step(2);

        hook.StopMove();
        Assert.Equal(0, lifes.GetLife());
        play.Runner.WaitUntil("hook B free", () => !play.General.IsBBlocked(), 2d);
        Assert.Equal(1, play.Count(Cues.Fail));

        // Ready again: the next signal rolls the bar with a new roll cue and the opening clip.
        hook.Go(play.Cable());
        Assert.Equal(2, play.Count(Cues.Roll));
        Assert.Equal(3, play.Clips("hook", HookControl.BarOpen));
        play.Runner.Step(2);
        var frozenAt = play.BarX();

        hook.StopMove();
        Assert.True(play.General.GetEnding());
        Assert.True(play.General.IsBBlocked());
        Assert.False(hook.go);
        play.Runner.StepSeconds(0.3);
        var fails = play.Runner.Mixer.Calls.Where(c => c.Cue == Cues.Fail).Select(c => c.Time).ToList();
        // One fail cue is left from the first collision and two come from the second, the last of
        // them 0.16 to 0.19 s after the one before. The bar itself stays where it was stopped, as
        // there is no rewind when the level ends.
        Assert.Equal(3, fails.Count);
        Assert.InRange(fails[2] - fails[1], 0.16, 0.19);
        Assert.Equal(frozenAt, play.BarX());

        play.Runner.WaitUntil("the level loaded again", () => play.Runner.Engine.LoadCount == 2, 3d);
        Assert.Equal("7", play.Runner.Scene.Name);
        Assert.Equal(1, play.Runner.Store.GetInt("restart", 0));
        Assert.Equal(1, Get<lifesControl>(play.Runner.Scene, "Lifes").GetLife());
    }

    /// <summary>
    /// When A collides it has rolled four steps and B only one, so the two have different ways
    /// back. The fault is lifted by whichever is home first, and five more steps let the longer
    /// rewind finish before the bars are compared.
    /// </summary>
    [Fact]
    public void A_collision_rewinds_every_rolling_hook_plays_fail_once_and_the_first_rewind_lifts_the_fault()
    {
        var play = Start(new Board().Lifes().SoundDesk()
            .Cable("a", 2, 0, [R], [1]).Hook("A", 3, 0, 1, reach: 200f)
            .Cable("b", 2, 2, [R], [2]).Hook("B", 3, 2, 2, reach: 200f)
            .Cable("idle", 2, 4, [R], [3]).Hook("idle", 3, 4, 3, reach: 200f));
        play.Hook("A").Go(play.Cable("a"));
        play.Runner.Step(3);
        play.Hook("B").Go(play.Cable("b"));
        play.Runner.Step(1);

        play.Hook("A").StopMove();
        play.Runner.Step();

        // Only A was told of the collision. B stops and plays its opening clip again one frame
        // later, because it takes part in the fault of the whole level.
        Assert.False(play.Hook("B").go);
        Assert.Equal(2, play.Clips("B", HookControl.BarOpen));
        play.Runner.WaitUntil("the fault cleared", () => !play.General.GetFault(), 2d);
        play.Runner.Step(5);
        Assert.Equal(-10f, play.BarX("A"));
        Assert.Equal(-10f, play.BarX("B"));
        Assert.Equal(1, play.Count(Cues.Fail));
        Assert.Equal(2, Get<lifesControl>(play.Scene, "Lifes").GetLife());

        // A hook that was not rolling is neither rewound nor shaken.
        Assert.Empty(play.Hook("idle").hiderAnimator.History);
        Assert.Equal(-10f, play.BarX("idle"));
    }

    /// <summary>
    /// A hook with neverEnder set still spends a life, or ends the level when there is none, but
    /// its own bar stays where it stopped and no fail cue is played. With two lives the fault is
    /// therefore left standing, since no rewind of its own comes to lift it.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_never_ender_stops_without_its_own_rewind_or_shake(int lifes)
    {
        var play = Start(new Board().Lifes(lifes).SoundDesk()
            .Cable("a", 2, 0, [R], [1]).Hook("never", 3, 0, 1, reach: 200f, settings: h => h.neverEnder = true)
            .Cable("b", 2, 2, [R], [2]).Hook("other", 3, 2, 2, reach: 200f));
        var never = play.Hook("never");
        never.Go(play.Cable("a"));
        play.Runner.Step(2);
        var stoppedAt = play.BarX("never");

        never.StopMove();
        play.Runner.Step(20);

        Assert.False(never.go);
        Assert.Equal(stoppedAt, play.BarX("never"));
        Assert.Equal([HookControl.BarOpen], never.hiderAnimator.History);
        Assert.Equal(0, play.Count(Cues.Fail));
        Assert.True(play.General.IsBBlocked());
        Assert.Equal(lifes == 0, play.General.GetEnding());

        if (lifes > 0)
        {
            // The fault and the block stay until another hook's rewind ends.
            Assert.True(play.General.GetFault());
            // Sent while the fault still stands, the other hook goes straight into a rewind, and
            // the end of that rewind clears both fault and block. It costs no further life: 2 - 1
            // = 1 is what the first collision left.
            play.Hook("other").Go(play.Cable("b"));
            play.Runner.WaitUntil("the fault cleared", () => !play.General.GetFault(), 2d);
            Assert.False(play.General.IsBBlocked());
            Assert.Equal(1, Get<lifesControl>(play.Scene, "Lifes").GetLife());
        }
        else
        {
            play.Runner.WaitUntil("the level loaded again", () => play.Runner.Engine.LoadCount == 2, 3d);
        }
    }

    [Fact]
    public void While_the_level_ends_no_bar_moves_no_bar_ends_and_every_roll_is_silenced_on_every_step()
    {
        var play = Start(new Board().SoundDesk()
            .Cable("a", 2, 0, [R], [1]).Hook("A", 3, 0, 1, reach: 200f)
            .Cable("b", 2, 2, [R], [2]).Hook("B", 3, 2, 2, reach: 200f));
        play.Hook("A").Go(play.Cable("a"));
        play.Hook("B").Go(play.Cable("b"));
        play.Runner.Step(2);
        var (a, b) = (play.BarX("A"), play.BarX("B"));

        play.General.Ending(true);
        // Four calls use up the four parts a board's hook has by default. The count reaches 0, yet
        // moving must stay false and no RollEnd may sound while the level is ending.
        for (var i = 0; i < 4; i++)
        {
            play.Hook("A").RemovePart();
        }

        var pausesBefore = play.Runner.Mixer.Calls.Count(c => c.Kind == SoundCallKind.Pause);
        play.Runner.Step(5);

        Assert.Equal((a, b), (play.BarX("A"), play.BarX("B")));
        Assert.False(play.Hook("A").moving);
        Assert.Equal(0, play.Count(Cues.RollEnd));
        // Two hooks over five steps give ten pauses: the silencing is repeated on each step, not
        // done once when the ending begins.
        Assert.Equal(pausesBefore + 10, play.Runner.Mixer.Calls.Count(c => c.Kind == SoundCallKind.Pause));
        Assert.Equal(0, play.Runner.Mixer.PlayingCount);
    }

    /// <summary>
    /// The roll cue depends on the desk, the two closing cues do not. The exact list also proves
    /// that no roll was asked for.
    /// </summary>
    [Fact]
    public void Without_a_sound_desk_a_bar_rolls_in_silence_but_rollend_and_levelFinished_are_still_asked_for()
    {
        var play = Start(OneHook(parts: 2), "7", "8");

        play.Hook().Go(play.Cable());
        play.Runner.Step(3);
        Assert.NotEqual(-10f, play.BarX());
        play.Runner.WaitUntil("level 8 loaded", () => play.Runner.Scene.Name == "8", 3d);

        Assert.Equal([Cues.RollEnd, Cues.LevelFinished], play.Runner.Mixer.Played);
    }

    /// <summary>
    /// A late Go is ignored altogether, but a late StopMove still reaches the level: it takes a
    /// life (3 to 2) and sets fault and block. What it must not do is undo moving or end the bar a
    /// second time.
    /// </summary>
    [Fact]
    public void A_finished_hook_stays_finished_when_a_cable_or_a_collision_still_reaches_it()
    {
        // The cable also serves another route, so it stays after the wave and still finds the hook.
        var play = Start(new Board().Lifes().SoundDesk().Cable("c", 2, 0, [R], [1, 2])
            .Hook("hook", 3, 0, 1, parts: 2, reach: 10f).CountedHook("other"), "40", "41");
        var hook = play.Hook();
        var cable = play.Cable();
        hook.Go(cable);
        play.Runner.WaitUntil("the hook moving", () => hook.moving, 2d);
        play.Runner.WaitUntil("hook B free", () => !play.General.IsBBlocked(), 2d);

        Assert.True(cable.ActiveSelf);
        hook.Go(cable);
        Assert.False(hook.go);
        Assert.False(play.General.IsBBlocked());
        Assert.Equal(1, play.Count(Cues.Roll));

        hook.StopMove();
        Assert.Equal(2, Get<lifesControl>(play.Scene, "Lifes").GetLife());
        Assert.True(play.General.GetFault());
        Assert.True(play.General.IsBBlocked());
        Assert.True(hook.moving);

        play.Runner.StepSeconds(2);
        Assert.Equal(1, play.Count(Cues.RollEnd));
        Assert.Equal(1, play.Clips("hook", HookControl.BarClose));
        Assert.Equal("40", play.Runner.Scene.Name);
    }

    /// <summary>
    /// With no parts the count is 0 from the start, so the bar ends without any Go. lastCable is
    /// then still null, and the end of the bar has to cope with having no cable to start a wave
    /// from.
    /// </summary>
    [Fact]
    public void A_bar_without_parts_ends_on_the_first_step_with_no_wave_and_still_fades_the_title_and_reports()
    {
        var play = Start(new Board().Title().Hook("hook", 3, 0, 1, parts: 0), "7", "8");
        var title = Get<title>(play.Scene, "Title");

        play.Runner.Step(2);

        Assert.True(play.Hook().moving);
        Assert.Null(play.Hook().lastCable);
        Assert.Equal(1, play.Count(Cues.RollEnd));
        Assert.True(title.textMesh.Color.A < 1f);
        play.Runner.WaitUntil("level 8 loaded", () => play.Runner.Scene.Name == "8", 3d);
        Assert.DoesNotContain(play.Runner.LogEntries, e => e.Kind is LogKind.Exception or LogKind.Error);
    }
}
