/*
 * Drives the start piece on small boards. A press probes its directions in order and passes Hit to
 * what it finds, which the journal records; a kick drops a number from its deleteList and, with
 * the last one, logs and fades the piece out. The fade runs over frames, so the kick tests step
 * the runner before judging whether the piece is gone.
 */
using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

public class StartSignalTests
{
    [Fact]
    public void A_press_sends_the_signal_to_the_first_cable_or_moving_object_of_each_direction_in_order()
    {
        var board = new Board()
            .Starter(0, 0, [R, U, D])
            .Cable("a", 1, 0, [R]).Hook("h", 2, 0)
            .Moving("up", 0, 1)
            .Moving("down", 0, -1);
        var (runner, _) = board.Run();

        runner.Press("Starter");
        runner.Press("Starter");

        // Every press probes again: the start piece keeps no state, and the cable's guard has run out.
        runner.StepSeconds(0.05);
        runner.Press("Starter");
        // The second press adds just the two Moving entries because a is still guarded, so the
        // three presses give 3 + 2 + 3 entries.
        Assert.Equal(["Go h from a", "Hit up", "Hit down", "Hit up", "Hit down", "Go h from a", "Hit up", "Hit down"], board.Journal);
    }

    [Fact]
    public void A_press_while_the_level_manager_blocks_presses_probes_nothing()
    {
        var board = new Board().Starter(0, 0, [U]).Moving("m", 0, 1);
        var (runner, scene) = board.Run();
        TheGeneral(scene).BlockButton(true);

        runner.Press("Starter");
        TheGeneral(scene).BlockButton(false);
        runner.Press("Starter");

        // The second press shows that the board works, so a single entry means the blocked press
        // was dropped, not held back for later.
        Assert.Equal(["Hit m"], board.Journal);
    }

    [Fact]
    public void A_hit_that_nothing_answers_is_logged_and_the_press_goes_on()
    {
        // The bare block has an accepted tag but no receiver, and lies in the first direction, so
        // the error comes before the upward probe.
        var board = new Board().Starter(0, 0, [R, U]).Block("bare", 1, 0, "Cable").Moving("m", 0, 1);
        var (runner, _) = board.Run();

        runner.Press("Starter");

        var error = Assert.Single(runner.Logged(LogKind.Error));
        Assert.Contains("\"bare\"", error.Message, StringComparison.Ordinal);
        Assert.Equal(["Hit m"], board.Journal);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, 1, true, new[] { 2 })]
    [InlineData(new[] { 1, 2 }, 3, false, new[] { 1, 2 })]
    [InlineData(new int[0], 1, false, new int[0])]
    public void A_kick_that_leaves_numbers_keeps_the_piece(int[] route, int n, bool logged, int[] after)
    {
        var (runner, scene) = new Board().Starter(0, 0, [], route).Run();
        var start = Get<StartSignal>(scene, "Starter");

        start.Kick(n);
        // Long enough for a fade to have hidden the piece, so finding it active means none was
        // started.
        runner.StepSeconds(0.5);

        Assert.Equal(logged ? ["starter kill"] : [], runner.Logged(LogKind.Log).Select(e => e.Message));
        Assert.Equal(after, start.deleteList);
        Assert.True(start.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_kick_of_the_last_number_logs_and_fades_the_piece_out_in_ten_steps()
    {
        var (runner, scene) = new Board().Starter(0, 0, [], [4]).Run();
        var start = Get<StartSignal>(scene, "Starter");
        var tint = Sampler.Watch(scene, () => start.GetComponent<Sprite>()!.Color.A);

        start.Kick(4);
        Assert.Equal(["starter kill"], runner.Logged(LogKind.Log).Select(e => e.Message));
        Assert.Empty(start.deleteList);
        runner.WaitUntil("the start piece removed", () => !start.SceneObject.ActiveSelf, 1d);
        runner.Step();

        Assert.Equal(FloatSteps.PieceFade, tint.Changes);
        // Ten float subtractions of 0.1 from 1 end just below zero, at about -7e-8, not at 0.
        Assert.InRange(FloatSteps.PieceFade[^1], -1e-7f, -1e-8f);
    }

    [Fact]
    public void The_debug_rays_show_each_direction_at_the_signal_reach()
    {
        var (runner, scene) = new Board().Starter(1, 2, [R, U]).Run();
        runner.Engine.Debug.Enabled = true;

        runner.Step();

        var origin = new Vector3(20f, 40f, 0f);
        var red = new Color(1f, 0f, 0f, 1f);
        // Cell (1, 2) lies at (20, 40). The second vector is an extent, direction times 25, not an
        // end point.
        Assert.Equal([new DebugRay(origin, new Vector3(25f, 0f, 0f), red), new DebugRay(origin, new Vector3(0f, 25f, 0f), red)], runner.Engine.Debug.Rays);
    }
}
