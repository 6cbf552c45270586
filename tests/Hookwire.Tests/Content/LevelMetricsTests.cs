using Hookwire.Content;

namespace Hookwire.Tests.Content;

/// <summary>
/// The difficulty figures on boards small enough to count by hand: one switch and one hook, one switch and two
/// hooks either way round, and a biting bar that must go first.
/// </summary>
public class LevelMetricsTests
{
    // One switch pointing away from the hook: one board, four ways the switch stands, one way through.
    private const string OneTurn = """
        scene 12
        title "One turn"
        par 2
        board
        . . . . . . . . . . . .
        . . . . . . . . . . . .
        . @ - - s . . . . . . .
        . . . . + - - A . . . .
        . . . . . . . . . . . .
        end
        s switch arms=R
        A hook facing=R reach=3 bar=6
        """;

    // Two hooks behind one switch: three boards (none done, A done, B done) of four turns each; A then B, or B then A.
    private const string EitherOrder = """
        scene 13
        title "Either order"
        par 3
        board
        . . . . . . . . . . . .
        . . . . . A . . . . . .
        . . . . . | . . . . . .
        . @ - - - s - - B . . .
        . . . . . . . . . . . .
        end
        s switch arms=U
        A hook facing=R reach=3 bar=6
        B hook facing=R reach=3 bar=6
        """;

    // A block rides on a cable of A's route and stands in B's way until A's removal wave takes it: B sent while A's
    // bar still rolls runs into it, B sent once A is done goes through.
    private const string BlockLeavesLate = """
        scene 15
        title "Wait for the block"
        par 6
        board
        . . . . . . . . . . . .
        . . . . + - - - + . . .
        . @ - - s . . . | . . .
        . . . . | . . o | . . .
        . . . . | . . . A . . .
        . . . . + - - B . . . .
        . . . . . . . . . . . .
        end
        s switch arms=D
        o obstacle carrier=R
        A hook facing=R reach=2 bar=4
        B hook facing=U reach=3 bar=3
        """;

    // A block rides on the far switch and stands in X's way as drawn; turned once, the switch swings it below itself,
    // out of that way. So X may go first, with the far switch turned, or last, once A has taken the switch away.
    private const string BlockTurnsAway = """
        scene 16
        title "Turn the block away"
        par 6
        board
        . . . . . . . . . . . .
        . . . . . . . . A . . .
        . . . . . . . . | . . .
        . @ - - s - - - u o . .
        . . . . | . . . . . . .
        . . . . | . . . . . . .
        . . . . + - - - - X . .
        . . . . . . . . . . . .
        end
        s switch arms=D
        u switch arms=U
        o obstacle carrier=L
        A hook facing=L reach=3 bar=3
        X hook facing=U reach=4 bar=3
        """;

    // A's bar bites and lies across B's way: B first costs a life, so only A then B wins, and two boards are reached.
    private static readonly GameContent Content = ContentFolder.WithLevels(OneTurn, EitherOrder, ContentFolder.Biter("14"), BlockLeavesLate, BlockTurnsAway);

    [Theory]
    [InlineData("12", 2, 4, 1, 0, new[] { "switches" })]
    [InlineData("13", 3, 12, 2, 0, new[] { "several hooks", "switches" })]
    [InlineData("14", 4, 8, 1, 1, new[] { "several hooks", "switches", "crossings", "obstacles" })]
    public void The_figures_of_a_small_board_are_the_ones_counted_by_hand(string scene, int par, int states, long orders, int tempting, string[] mechanics)
    {
        var report = LevelChecker.Check(Content, scene);
        Assert.True(report.Passed, string.Join("; ", report.Problems.Append(report.Solve?.Failure ?? "")));
        var metrics = report.Metrics!;
        Assert.Equal(par, metrics.Par);
        Assert.Equal(states, metrics.States);
        Assert.Equal(orders, metrics.WinningOrders);
        Assert.Equal(tempting, metrics.TemptingFirstPresses);
        Assert.Equal(mechanics, metrics.Mechanics);
        Assert.True(metrics.Complete);
        Assert.Equal(LevelGrader.Players, metrics.Players);
    }

    /// <summary>Speed is named only where a bar rolls at another step than a plain bar's 5 units.</summary>
    [Theory]
    [InlineData("bar=3 tweens=yes tweensValue=0.5", new[] { "speed" })] // 6 a step
    [InlineData("bar=3 tweens=yes tweensValue=3", new[] { "speed" })]   // 1 a step
    [InlineData("bar=5 tweens=yes tweensValue=1", new string[0])]       // the plain step, in the speed mode
    [InlineData("bar=3 neverEnder=yes", new[] { "hooks that never rewind" })]
    public void Speed_and_hooks_that_never_rewind_are_named_only_where_the_board_has_them(string hook, string[] named)
    {
        var plan = ContentFolder.WithLevels(OneTurn.Replace("bar=6", hook, StringComparison.Ordinal)).Plan("12")!;

        var mechanics = LevelGrader.Mechanics(plan);

        Assert.Equal(named, mechanics.Intersect(["speed", "hooks that never rewind"]));
    }

    [Fact]
    public void Random_players_win_less_where_a_press_bites_and_the_same_share_on_every_run()
    {
        var oneTurn = LevelGrader.Grade(Content, "12", 2)!;
        var biter = LevelGrader.Grade(Content, "14", 4)!;
        Assert.Equal(biter.RandomWinRate, LevelGrader.Grade(Content, "14", 4)!.RandomWinRate);

        // With one switch and one hook a random player nearly always finds the turn within its presses.
        Assert.InRange(oneTurn.RandomWinRate, 0.9, 1.0);
        Assert.InRange(biter.RandomWinRate, 0.05, oneTurn.RandomWinRate - 0.2);
    }

    [Fact]
    public void A_second_press_while_the_first_bar_still_rolls_costs_a_life_where_the_same_presses_later_win()
    {
        var plan = Content.Plan("15")!;
        var boards = new BoardExplorer(plan, () => new PlaySession(Content, "15"), CancellationToken.None);
        Assert.True(boards.Open());
        var start = boards.StartBoard;

        // At rest: A (two turns from down to up), then two turns back and B.
        var first = boards.Outcome(start, 2)!;
        Assert.False(first.Dead || first.Won);
        Assert.True(boards.Outcome(first.Board!, 0)!.Won);

        // The same presses with B sent a fifth of a second after A, and then a whole second after.
        Assert.True(boards.Timed(start, 2, 0, 10)!.Dead);
        Assert.True(boards.Timed(start, 2, 0, 50)!.Won);
    }

    [Fact]
    public void A_press_that_differs_only_in_how_a_block_carrying_switch_stands_is_played_on_its_own()
    {
        // Both presses that send X reach the same places; only the far switch's turn tells the lost one from the won.
        var report = LevelChecker.Check(Content, "16");
        Assert.True(report.Passed, string.Join("; ", report.Problems.Append(report.Solve?.Failure ?? "")));

        // A then X, and X first with the block turned away: the second order exists only if that press was played.
        Assert.Equal(2, report.Metrics!.WinningOrders);
        Assert.Equal(6, report.Metrics.Par);
    }
}
