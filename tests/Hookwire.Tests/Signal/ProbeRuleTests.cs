/*
 * Checks the rules pieces have in common when they look for neighbours: what a ray stops at, how
 * far it goes, who accepts the signal and how a delete list shrinks. The board tests lay out
 * pieces in cells, start a signal or a kick, then read the journal, a neighbour's deleteList or
 * the layers. Direction matching and number dropping are called directly on NeighbourProbe, with
 * no scene.
 */
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

/// <summary>The rules every piece shares: the first-hit rule, the two reaches, the exclusion test, the delete-list rule.</summary>
public class ProbeRuleTests
{
    [Theory]
    [InlineData("starter", null, true)]
    [InlineData("starter", "HookPart", false)]
    [InlineData("starter", "Switch", false)] // the start piece sends only to cables and moving objects
    [InlineData("starter", "Antena", false)]
    [InlineData("starter", "Hook", false)]
    [InlineData("cable", null, true)]
    [InlineData("cable", "HookPart", false)]
    [InlineData("cable", "Starter", false)]
    [InlineData("cable", "Untagged", false)]
    public void A_probe_sees_only_the_first_thing_it_touches(string prober, string? blockerTag, bool reached)
    {
        // Starter -> [cable p] -> [blocker] -> cable q -> hook above q.
        var board = new Board().Starter(0, 0, [R]);
        // x is the next free cell, moved on by each optional piece: with a cable prober and a
        // blocker, p is at 1, the blocker at 2 and q at 3, under the hook.
        var x = 1;
        if (prober == "cable")
        {
            board.Cable("p", x++, 0, [R]);
        }

        if (blockerTag is not null)
        {
            board.Block("blocker", x++, 0, blockerTag);
        }

        board.Cable("q", x, 0, [U]).Hook("h", x, 1);
        var (runner, _) = board.Run();

        runner.Press("Starter");

        Assert.Equal(reached ? ["Go h from q"] : [], board.Journal);
    }

    /// <summary>
    /// An untagged object is taken by its name: Moving gets the signal from the starter, the switch
    /// and the antenna, while a cable passes it by.
    /// </summary>
    [Theory]
    [InlineData("starter", "Cable", "x", true)]
    [InlineData("starter", "Untagged", "Moving", true)]
    [InlineData("starter", "Switch", "x", false)]
    [InlineData("starter", "Antena", "x", false)]
    [InlineData("starter", "Starter", "x", false)]
    [InlineData("cable", "Cable", "x", true)]
    [InlineData("cable", "Switch", "x", true)]
    [InlineData("cable", "Antena", "x", true)]
    [InlineData("cable", "Untagged", "Moving", false)]
    [InlineData("cable", "Starter", "Starter", false)]
    [InlineData("cable", "HookPart", "x", false)]
    [InlineData("switch", "Cable", "x", true)]
    [InlineData("switch", "Switch", "x", true)]
    [InlineData("switch", "Untagged", "Moving", true)]
    [InlineData("switch", "Antena", "x", false)]
    [InlineData("switch", "Starter", "Starter", false)]
    [InlineData("antenna", "Cable", "x", true)]
    [InlineData("antenna", "Switch", "x", true)]
    [InlineData("antenna", "Untagged", "Moving", true)]
    [InlineData("antenna", "Antena", "x", false)]
    [InlineData("antenna", "HookPart", "x", false)]
    public void Each_signal_probe_passes_Hit_only_to_the_kinds_it_accepts(string prober, string tag, string name, bool passed)
    {
        var board = new Board().Listener(name, 1, 0, tag);
        _ = prober switch
        {
            "starter" => board.Starter(0, 0, [R]),
            "cable" => board.Cable("p", 0, 0, [R]),
            "switch" => board.Switch("p", 0, 0, [R]),
            _ => board.Antenna("p", "group", 0, 0, [R]),
        };
        var (runner, scene) = board.Run();

        if (prober == "starter")
        {
            runner.Press("Starter");
        }
        else
        {
            runner.Engine.SendMessageUpwards<HitMessage>(Object(scene, "p"), requireReceiver: true);
        }

        Assert.Equal(passed, board.Journal.Contains($"Hit {name}"));
    }

    /// <summary>
    /// Cells are 20 units apart and a ray stops at the near face, 5 units before the centre: two
    /// cells give 40 - 5 = 35, three give 55, beyond the cable kick too.
    /// </summary>
    [Theory]
    [InlineData("signal", 1, true)]
    [InlineData("signal", 2, false)] // 35 units away: beyond the signal's 25
    [InlineData("cable kick", 2, true)] // within a cable kick's 38
    [InlineData("cable kick", 3, false)]
    [InlineData("switch kick", 2, false)]
    public void Only_a_cable_kick_reaches_a_piece_between_25_and_38_away(string probe, int cells, bool reached)
    {
        var board = new Board().Starter(-1, 0, [R]);
        if (probe == "switch kick")
        {
            board.Switch("k", 0, 0, [], route: [1]);
        }
        else
        {
            board.Cable("k", 0, 0, [R], route: [1]);
        }

        if (probe == "signal")
        {
            board.Hook("h", cells, 0);
        }
        else
        {
            // With two numbers the far cable survives losing 1, so its list tells the outcomes
            // apart: [2] if reached, [1, 2] if not.
            board.Cable("far", cells, 0, [], route: [1, 2]);
        }

        var (runner, scene) = board.Run();

        if (probe == "signal")
        {
            runner.Press("Starter");
            Assert.Equal(reached, board.Journal.Count == 1);
        }
        else
        {
            var kicker = Object(scene, "k");
            // k is either a cable or a switch, so one of these lookups gives null and just one
            // kick is sent.
            kicker.GetComponent<CableChecker>()?.Kick(1);
            kicker.GetComponent<Switch>()?.Kick(1);
            Assert.Equal(reached ? [2] : [1, 2], Get<CableChecker>(scene, "far").deleteList);
        }
    }

    /// <summary>
    /// 5e-6 squares to 2.5e-11, still under the limit. Floats near 1 are about 1.2e-7 apart, so the
    /// rows keep well clear of the limit and rounding cannot flip them.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-6f, true)] // squared difference 1e-12: the same direction
    [InlineData(5e-6f, true)]
    [InlineData(2e-5f, false)] // 4e-10: a different one
    [InlineData(1e-3f, false)]
    public void An_exclusion_vector_matches_a_direction_within_1e_10_squared(float offset, bool same) =>
        Assert.Equal(same, NeighbourProbe.Same(Vector3.UnitX, new Vector3(1f + offset, 0f, 0f)));

    /// <summary>
    /// A wave takes one copy of its number, so [1, 1, 2] becomes [1, 2]; the repeat in [1, 1] goes
    /// too because nothing else is left. Without a match the result is false, even for an empty
    /// list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 1, new[] { 2 }, false)]
    [InlineData(new[] { 2, 1 }, 1, new[] { 2 }, false)]
    [InlineData(new[] { 1 }, 1, new int[0], true)]
    [InlineData(new[] { 1, 1 }, 1, new int[0], true)] // empties and fades in one kick
    [InlineData(new[] { 1, 1, 2 }, 1, new[] { 1, 2 }, false)]
    [InlineData(new[] { 2 }, 1, new[] { 2 }, false)]
    [InlineData(new int[0], 1, new int[0], false)]
    public void The_delete_list_loses_one_number_per_wave_and_the_last_number_fades_the_piece(int[] list, int n, int[] after, bool fades)
    {
        var deleteList = list.ToList();

        Assert.Equal(fades, NeighbourProbe.DropNumber(deleteList, n));
        Assert.Equal(after, deleteList);
    }

    [Fact]
    public void An_antenna_keeps_its_last_number_when_it_fades()
    {
        List<int> deleteList = [1];

        // With keepLast the result is true although the list is not empty, so a caller must go by
        // the result, not the count.
        Assert.True(NeighbourProbe.DropNumber(deleteList, 1, keepLast: true));
        Assert.Equal([1], deleteList);
    }

    [Fact]
    public void A_probing_piece_is_on_layer_8_and_back_on_its_own_layer_afterwards()
    {
        // A layer other than the starter's 0 tells putting the cable back on its own layer from
        // resetting it to 0.
        var board = new Board().Starter(0, 0, [R]).Cable("a", 1, 0, [R]).Hook("h", 2, 0)
            .Then(s => Object(s, "a").Layer = 3);
        var (runner, scene) = board.Run();
        var seen = new List<(int Starter, int Cable)>();
        // OnGo runs inside the press, while both probes are still under way; layers read after the
        // press would show only the restored values.
        Get<GoJournal>(scene, "h").OnGo = () => seen.Add((Object(scene, "Starter").Layer, Object(scene, "a").Layer));

        runner.Press("Starter");

        Assert.Equal([(8, 8)], seen);
        Assert.Equal((0, 3), (Object(scene, "Starter").Layer, Object(scene, "a").Layer));
    }
}
