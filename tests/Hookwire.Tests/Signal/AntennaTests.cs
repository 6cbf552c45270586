/*
 * Checks how antennas relay a signal to their group and pass on a removal wave. A typical test
 * lays pieces on a grid, runs the board for a runner and a scene, then drives it with a press, a
 * sent hit message or a direct Kick. Signals are judged by the board's journal and each antenna's
 * animation history, waves by the delete lists and by which objects are still active. Journal
 * order is asserted as well as content, so moving a piece or changing its look directions changes
 * the expected lists.
 */
using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

public class AntennaTests
{
    /// <summary>
    /// Group "g" with antennas A, B, C in tree order, far apart; each looks up at a moving object of its own. A
    /// cable under B feeds it.
    /// </summary>
    private static Board Group(int[]? route = null) => new Board()
        .Moving("a", 0, 3).Moving("b", 3, 3).Moving("c", 6, 3)
        .Antenna("A", "g", 0, 2, [U], route).Antenna("B", "g", 3, 2, [U], route).Antenna("C", "g", 6, 2, [U], route)
        .Cable("feed", 3, 1, [U], route)
        .Starter(3, 0, [U]);

    /// <summary>
    /// Counts the animations the antenna has started, so a relay shows up here even when its probe
    /// meets nothing that writes to the journal.
    /// </summary>
    private static int Plays(Scene scene, string antenna) => Get<SpriteAnimator>(scene, antenna).History.Count;

    [Fact]
    public void A_signal_to_one_antenna_makes_every_antenna_of_its_group_probe_and_play_twice()
    {
        var board = Group();
        var (runner, scene) = board.Run();

        runner.Press("Starter");

        // The signal enters at B, yet B's first probe comes after those of A and C; the second
        // round then runs in tree order A, B, C.
        Assert.Equal(["Hit a", "Hit c", "Hit b", "Hit a", "Hit b", "Hit c"], board.Journal);
        Assert.Equal([2, 2, 2], new[] { "A", "B", "C" }.Select(name => Plays(scene, name)));
        Assert.Equal(["pulse", "pulse"], Get<SpriteAnimator>(scene, "B").History);
    }

    [Fact]
    public void An_antenna_reached_again_by_a_cable_during_its_groups_relay_runs_once_more()
    {
        // C's probe leads through z and y back down onto B while the group relays B's signal.
        var board = new Board()
            .Cable("y", 3, 3, [D]).Cable("z", 4, 3, [L])
            .Moving("a", 0, 3).Moving("b", 2, 2)
            .Antenna("A", "g", 0, 2, [U]).Antenna("B", "g", 3, 2, [L]).Antenna("C", "g", 4, 2, [U])
            .Cable("feed", 3, 1, [U])
            .Starter(3, 0, [U]);
        var (runner, scene) = board.Run();

        runner.Press("Starter");

        // A hits a, then C's probe travels z, y, B and gives the first "Hit b"; B's own turn gives
        // the second. The second round adds a and b, but C's second probe brings no further hit on
        // B. That makes three runs of B, matching its three plays.
        Assert.Equal(["Hit a", "Hit b", "Hit b", "Hit a", "Hit b"], board.Journal);
        Assert.Equal(3, Plays(scene, "B"));
    }

    [Fact]
    public void An_antenna_that_has_faded_out_is_left_out_of_later_relays()
    {
        var board = Group();
        var (runner, scene) = board.Run();
        Get<Antena>(scene, "A").Deactivate();

        runner.Press("Starter");

        // The two-round pattern of the full group with A's entries gone: C, then B, then B and C
        // in tree order.
        Assert.Equal(["Hit c", "Hit b", "Hit b", "Hit c"], board.Journal);
    }

    [Theory]
    [InlineData("starter")]
    [InlineData("switch")]
    public void Only_a_cable_passes_the_signal_to_an_antenna(string sender)
    {
        var board = new Board().Antenna("A", "g", 2, 0, [U]).Moving("a", 2, 1);
        if (sender == "starter")
        {
            board.Starter(1, 0, [R]);
        }
        else
        {
            board.Starter(0, 0, [R]).Cable("c", 1, -1, [U]).Switch("s", 1, 0, [R]);
            board.Then(s => Get<StartSignal>(s, "Starter").raycastDirection = []);
        }

        var (runner, scene) = board.Run();
        if (sender == "starter")
        {
            runner.Press("Starter");
        }
        else
        {
            // The hit goes straight to the switch, which faces A from the next cell, so no cable
            // stands between sender and antenna.
            runner.Engine.SendMessageUpwards<HitMessage>(Object(scene, "s"), requireReceiver: true);
        }

        Assert.Empty(board.Journal);
        Assert.Equal(0, Plays(scene, "A"));
    }

    [Fact]
    public void A_wave_through_a_group_kicks_each_antenna_once_and_the_first_one_twice_and_all_fade_together()
    {
        // Above each antenna a start piece with plenty of the number, so each kick probe that reaches it is logged.
        var board = new Board()
            .Antenna("A", "g", 0, 2, [], route: [1]).Antenna("B", "g", 3, 2, [], route: [1]).Antenna("C", "g", 6, 2, [], route: [1]);
        foreach (var x in new[] { 0, 3, 6 })
        {
            // The list must outlast two kicks above B, and the trailing 9 keeps the start piece
            // from running out of numbers.
            board.Starter(x, 3, [], route: [1, 1, 1, 1, 9]);
        }

        var (runner, scene) = board.Run();
        var kickers = new List<string>();
        runner.Log.AddListener(entry =>
        {
            if (entry.Message == "starter kill")
            {
                // An antenna is on layer 8 only while it probes, so at the moment of the log entry
                // the layer tells which one kicked the start piece.
                kickers.AddRange(new[] { "A", "B", "C" }.Where(name => Object(scene, name).Layer == 8));
            }
        });
        var before = scene.LiveRoutineCount;

        Get<Antena>(scene, "B").Kick(1);

        Assert.Equal(["A", "B", "C", "B"], kickers);
        Assert.Equal(before + 4, scene.LiveRoutineCount); // B fades twice
        Assert.All(new[] { "A", "B", "C" }, name => Assert.Equal([1], Get<Antena>(scene, name).deleteList));
        runner.WaitUntil("antenna B switched off", () => !Object(scene, "B").ActiveSelf, 1d);
        Assert.False(Object(scene, "A").ActiveSelf || Object(scene, "C").ActiveSelf);
    }

    [Theory]
    [InlineData(new int[0], 1, new int[0], true, false)] // no number at all: passes the wave on all the same
    [InlineData(new[] { 7 }, 1, new[] { 7 }, true, true)] // one entry, whatever it is: fades the facing arm, stays
    [InlineData(new[] { 1, 7 }, 1, new[] { 7 }, true, true)] // the second pass already sees the one entry left
    [InlineData(new[] { 1, 7, 8 }, 1, new[] { 7, 8 }, true, false)]
    public void A_kicked_antenna_passes_the_wave_on_whatever_its_list_holds(int[] route, int n, int[] after, bool stays, bool armFades)
    {
        var (runner, scene) = new Board()
            .Antenna("A", "g", 0, 0, [], route)
            .Triple("t", 1, 0, [], route: [n, 5])
            .Cable("c", 0, 1, [], route: [n])
            .Run();

        // A kicks its neighbours although its look list is empty. For { 1, 7 } the first pass sees
        // two entries and fades no arm, then the 1 is dropped; the second pass sees only 7 and
        // fades t.left, the arm facing A. With { 1, 7, 8 } two entries remain at the second pass,
        // so the arm stays.
        Get<Antena>(scene, "A").Kick(n);
        runner.StepSeconds(0.3);

        Assert.Equal(after, Get<Antena>(scene, "A").deleteList);
        Assert.Equal(stays, Object(scene, "A").ActiveSelf);
        Assert.Equal([5], Get<CableChecker>(scene, "t").deleteList);
        Assert.False(Object(scene, "c").ActiveSelf);
        Assert.Equal(armFades, !Object(scene, "t.left").ActiveSelf);
    }

    [Fact]
    public void An_antenna_kick_finds_the_start_piece_by_name_and_never_another_antenna()
    {
        var (runner, scene) = new Board()
            .Starter(0, 0, [], route: [1, 2])
            .Antenna("A", "g", 1, 0, [], route: [1]).Antenna("far", "h", 2, 0, [], route: [1])
            .Run();

        Get<Antena>(scene, "A").Kick(1);
        runner.StepSeconds(0.3);

        Assert.Equal([2], Get<StartSignal>(scene, "Starter").deleteList);
        // The far antenna is next to A and holds the kicked number, so a kick would have removed
        // it; its different group rules out the relay as well.
        Assert.True(Object(scene, "far").ActiveSelf);
    }

    [Fact]
    public void Pressing_an_antenna_does_nothing()
    {
        var board = Group([1]);
        var (runner, scene) = board.Run();

        runner.Press("B");

        Assert.Empty(board.Journal);
        Assert.Equal(0, Plays(scene, "B"));
        Assert.Equal([1], Get<Antena>(scene, "B").deleteList);
    }
}
