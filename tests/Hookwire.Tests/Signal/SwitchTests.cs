/*
 * Covers the three things that can happen to a switch: a press turns its directions and picture, a
 * Hit makes it probe along those directions, and a Kick drops a number and sends the wave on.
 * Turning and signalling are separate, so a new direction shows only at the next Hit. After a Hit
 * the switch ignores others for a tenth of a second, so tests that send two must step the runner
 * between them.
 */
using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

public class SwitchTests
{
    /// <summary>
    /// A quarter turn clockwise takes (x, y) to (y, -x): R (1, 0) becomes (0, -1) and U (0, 1)
    /// becomes (1, 0). The angle falls from 0 and wraps, so one press reads 270 and three read 90.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, -1f, 1f, 0f, 270f)]
    [InlineData(2, -1f, 0f, 0f, -1f, 180f)]
    [InlineData(3, 0f, 1f, -1f, 0f, 90f)]
    [InlineData(4, 1f, 0f, 0f, 1f, 0f)] // four turns give the starting directions back exactly
    public void Each_press_turns_the_directions_and_the_picture_a_quarter_turn_clockwise(int presses, float x1, float y1, float x2, float y2, float angle)
    {
        var (runner, scene) = new Board().Switch("s", 0, 0, [R, U]).Run();
        var piece = Get<Switch>(scene, "s");

        for (var i = 0; i < presses; i++)
        {
            runner.Press("s");
        }

        Assert.Equal([new Vector3(x1, y1, 0f), new Vector3(x2, y2, 0f)], piece.raycastDirection);
        Assert.Equal(angle, piece.SceneObject.LocalEulerAngles.Z);
    }

    /// <summary>
    /// Each row sets one state and leaves the other off, so the result can be put down to that
    /// state alone.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)] // the button block does not stop a turn
    [InlineData(true, false, false)] // the level ending does
    public void A_press_turns_the_switch_unless_the_level_is_ending(bool ending, bool blocked, bool turns)
    {
        var (runner, scene) = new Board().Switch("s", 0, 0, [R]).Run();
        TheGeneral(scene).Ending(ending);
        TheGeneral(scene).BlockButton(blocked);

        runner.Press("s");

        Assert.Equal(turns ? D : R, Get<Switch>(scene, "s").raycastDirection[0]);
        Assert.Equal(turns ? 270f : 0f, Object(scene, "s").LocalEulerAngles.Z);
    }

    [Fact]
    public void A_turn_sends_nothing_until_the_next_signal_takes_the_new_direction()
    {
        var board = new Board()
            .Moving("up", 1, 1)
            .Starter(0, 0, [R]).Cable("c", 1, 0, [D]).Moving("down", 1, -1)
            .Switch("s", 1, -3, [R]).Moving("right", 2, -3).Moving("below", 1, -4)
            .Cable("feed", 0, -3, [R]);
        var (runner, scene) = board.Run();
        var feed = Object(scene, "feed");

        runner.Engine.SendMessageUpwards<HitMessage>(feed, requireReceiver: false);
        // Lets the switch's guard run out; otherwise the second signal would be refused whatever
        // the direction.
        runner.StepSeconds(0.15);
        runner.Press("s");
        Assert.Equal(["Hit right"], board.Journal);

        runner.Engine.SendMessageUpwards<HitMessage>(feed, requireReceiver: false);
        Assert.Equal(["Hit right", "Hit below"], board.Journal);
    }

    [Theory]
    [InlineData(5, false)] // 0.05 s after the first press: the cable's guard is over, the switch's is not
    [InlineData(12, true)] // 0.12 s after: the switch passes the signal again
    public void A_switch_reached_by_a_flood_keeps_its_guard_for_a_tenth_of_a_second(int framesBetween, bool passesAgain)
    {
        var board = new Board().Starter(0, 0, [R]).Cable("c", 1, 0, [R]).Switch("s", 2, 0, [R]).Moving("m", 3, 0);
        var (runner, _) = board.Run();

        runner.Press("Starter");
        // The press takes a frame of its own, hence one step fewer; at 0.01 s a frame, 5 frames
        // from press to press make 0.05 s.
        runner.Step(framesBetween - 1);
        runner.Press("Starter");

        // The count stays at 1 when the second flood gets through the cable but stops at the
        // guarded switch.
        Assert.Equal(passesAgain ? 2 : 1, board.Journal.Count);
    }

    [Theory]
    [InlineData(5, false)] // 0.05 s after the first: still guarded
    [InlineData(12, true)] // 0.12 s after: probes again
    public void Of_two_hits_inside_a_tenth_of_a_second_only_the_first_probes(int framesBetween, bool probesAgain)
    {
        var board = new Board().Switch("s", 0, 0, [R]).Moving("m", 1, 0);
        var (runner, scene) = board.Run();
        // Sent straight to the switch, with no cable before it, so the switch's own guard alone
        // decides.
        var hit = () => runner.Engine.SendMessageUpwards<HitMessage>(Object(scene, "s"), requireReceiver: true);

        hit();
        runner.Step(framesBetween);
        hit();

        Assert.Equal(probesAgain ? 2 : 1, board.Journal.Count);
    }

    [Fact]
    public void A_wave_leaves_along_the_four_axes_whatever_the_turn_and_skips_the_same_world_directions()
    {
        // Exclusion (1, 0, 0): the cable to the right keeps its number even after the switch has been turned.
        var (runner, scene) = new Board()
            .Cable("up", 1, 1, [], route: [1, 2])
            .Cable("left", 0, 0, [], route: [1, 2]).Switch("s", 1, 0, [U], route: [1, 5], skip: [R]).Cable("right", 2, 0, [], route: [1, 2])
            .Cable("down", 1, -1, [], route: [1, 2])
            .Run();
        // Two turns would bring R round to L: had the exclusion turned with the switch, left would
        // keep its 1 and right would lose it.
        runner.Press("s");
        runner.Press("s");

        Get<Switch>(scene, "s").Kick(1);

        Assert.Equal([5], Get<Switch>(scene, "s").deleteList);
        Assert.Equal(
            [[2], [2], [1, 2], [2]],
            new[] { "up", "left", "right", "down" }.Select(name => Get<CableChecker>(scene, name).deleteList.ToArray()));
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 2 }, false)]
    [InlineData(new[] { 1 }, new int[0], true)]
    [InlineData(new[] { 2 }, new[] { 2 }, false)]
    public void A_kicked_switch_keeps_its_other_numbers_and_goes_with_its_last(int[] route, int[] after, bool goes)
    {
        // The triple's 7 is not the number kicked, so t.left goes because the switch goes, not
        // because the triple's own list ran out.
        var (runner, scene) = new Board().Switch("s", 0, 0, [], route).Triple("t", 1, 0, [], route: [7]).Run();
        var piece = Get<Switch>(scene, "s");
        var tint = Sampler.Watch(scene, () => piece.GetComponent<Sprite>()!.Color.A);

        piece.Kick(1);
        runner.StepSeconds(0.3);

        Assert.Equal(after, piece.deleteList);
        Assert.Equal(!goes, piece.SceneObject.ActiveSelf);
        Assert.Equal(goes, !Object(scene, "t.left").ActiveSelf);
        // An empty change list also rules out a fade that began and was stopped, which ActiveSelf
        // alone would not show.
        Assert.Equal(goes ? FloatSteps.PieceFade : [], tint.Changes);
    }
}
