/*
 * Checks the order in which a signal floods through cables and the guard that keeps a cable from
 * probing again for a short time after a hit. Hooks placed beside the cables write each probe that
 * reaches them to the journal, which makes the depth-first order visible. The guard is cleared by
 * a timed routine, so the frames stepped between two signals decide whether the second one floods.
 */
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

public class CableSignalTests
{
    /// <summary>
    /// A ring of four cables fed from the left; each cable also looks out of the ring at a hook of its own, so the
    /// hooks' journal shows every probe.
    /// </summary>
    private static Board Ring() => new Board()
        .Hook("hd", 1, 2).Hook("hc", 2, 2)
        .Cable("d", 1, 1, [D, R, U]).Cable("c", 2, 1, [L, D, U])
        .Starter(0, 0, [R]).Cable("a", 1, 0, [R, U, D]).Cable("b", 2, 0, [U, L, D])
        .Hook("ha", 1, -1).Hook("hb", 2, -1);

    /// <summary>
    /// The signal runs a, b, c, d before any hook is met. At d the looks down and right find a and
    /// c guarded, so hd comes first; each cable then finishes its remaining directions on the way
    /// back, giving hc, hb and ha.
    /// </summary>
    private static readonly string[] RingFlood = ["Go hd from d", "Go hc from c", "Go hb from b", "Go ha from a"];

    [Fact]
    public void A_ring_of_cables_probes_each_cable_once_per_press_depth_first()
    {
        var board = Ring();
        var (runner, _) = board.Run();

        runner.Press("Starter");

        Assert.Equal(RingFlood, board.Journal);
    }

    [Theory]
    [InlineData(1, false)] // 0.01 s later: every cable is still guarded
    [InlineData(5, true)] // 0.05 s later: the windows are over and the board floods again
    public void A_second_press_floods_again_only_after_the_guard_windows(int framesBetween, bool floodsAgain)
    {
        var board = Ring();
        var (runner, _) = board.Run();

        runner.Press("Starter");
        // The press counts as one frame itself, so a gap of 1 steps no further frames and a gap of
        // 5 steps four.
        runner.Step(framesBetween - 1);
        runner.Press("Starter");

        Assert.Equal(floodsAgain ? [.. RingFlood, .. RingFlood] : RingFlood, board.Journal);
    }

    [Fact]
    public void Two_facing_cables_pass_the_signal_one_way_only()
    {
        var board = new Board()
            .Hook("ha", 1, 1).Hook("hb", 2, 1)
            .Starter(0, 0, [R]).Cable("a", 1, 0, [R, U]).Cable("b", 2, 0, [L, U]);
        var (runner, _) = board.Run();

        runner.Press("Starter");

        Assert.Equal(["Go hb from b", "Go ha from a"], board.Journal);
    }

    [Fact]
    public void A_hook_reached_twice_keeps_the_cable_reached_later_in_depth_first_order()
    {
        var board = new Board()
            .Cable("b", 1, 1, [R]).Cable("c", 2, 1, [D])
            .Starter(0, 0, [R]).Cable("a", 1, 0, [R, U]).Hook("h", 2, 0);
        var (runner, scene) = board.Run();

        runner.Press("Starter");

        // Cable a looks right before up, so it reaches h directly first; the detour through b and
        // c arrives second and replaces a as lastCable.
        Assert.Equal(["Go h from a", "Go h from c"], board.Journal);
        Assert.Equal("c", TheHook(scene, "h").lastCable!.Name);
    }

    [Fact]
    public void A_hit_inside_the_window_probes_nothing_and_its_own_wait_clears_the_guard()
    {
        var board = new Board().Cable("a", 0, 0, [R]).Hook("h", 1, 0);
        var (runner, scene) = board.Run();
        var cable = Object(scene, "a");
        var hit = () => runner.Engine.SendMessageUpwards<HitMessage>(cable, requireReceiver: true);

        hit();
        runner.Step();
        hit();
        Assert.Single(board.Journal);

        // The third hit comes 0.05 s after the first and 0.04 s after the ignored second one, and
        // by then the cable probes again.
        runner.StepSeconds(0.04);
        hit();
        Assert.Equal(2, board.Journal.Count);
    }
}
