/*
 * Tests when a `LevelSnapshot` may be taken and whether it carries a board over completely.
 * `AtRest` and `TryTake` are checked against a live `PlaySession`, then a played board is rebuilt
 * through `HintSearch.Open` and compared with its source. The last test makes sure that a snapshot
 * refuses a level it does not fit.
 */
using Hookwire.Content;
using Hookwire.Help;

namespace Hookwire.Tests.Help;

/// <summary>The board a hint starts from: taken only at rest, and copied into a fresh build exactly.</summary>
public class LevelSnapshotTests
{
    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void A_board_is_at_rest_only_once_it_is_uncovered_and_while_no_bar_rolls()
    {
        var session = new PlaySession(Content, "7");
        var runner = session.Runner;
        runner.Load("7");
        Assert.False(LevelSnapshot.AtRest(runner.Scene));

        // One step is not enough to uncover the board, so it is still not at rest although nothing
        // rolls yet.
        runner.Step();
        Assert.False(LevelSnapshot.AtRest(runner.Scene));
        runner.WaitUntil("the board at rest", () => LevelSnapshot.AtRest(runner.Scene), 10);
        Assert.NotNull(LevelSnapshot.TryTake(runner.Scene));

        // The starter sets a bar rolling, and `TryTake` answers null for such a board instead of
        // copying it halfway through a move.
        runner.Press("Starter");
        Assert.Null(LevelSnapshot.TryTake(runner.Scene));
        runner.WaitUntil("the board at rest", () => LevelSnapshot.AtRest(runner.Scene), 10);
    }

    [Fact]
    public void A_copy_stands_where_the_player_left_the_board_lives_turns_and_finished_hooks_included()
    {
        var session = new PlaySession(Content, "7");
        // The plain start costs a life. The solution's moves up to and including its first start
        // then finish one hook, which gives the two lives and one finished hook expected below.
        session.Play(PlayMove.Start);
        Assert.True(session.LostLife);
        var solution = LevelSolver.Solve(Content, "7").Solution;
        foreach (var move in solution.Take(solution.ToList().IndexOf(PlayMove.Start) + 1))
        {
            session.Play(move);
        }

        session.Runner.WaitUntil("the board at rest", () => LevelSnapshot.AtRest(session.Runner.Scene), 10);
        var board = LevelSnapshot.TryTake(session.Runner.Scene)!;

        var copy = HintSearch.Open(Content, board);

        // Three views must agree: the snapshot's own comparison, the session's board key, and the
        // copy being at rest, so that a search can press on it at once.
        Assert.Empty(board.Differences(LevelSnapshot.Take(copy.Runner.Scene)));
        Assert.Equal((2, 1), (board.Lives, board.FinishedHooks));
        Assert.Equal(session.BoardKey(), copy.BoardKey());
        Assert.True(LevelSnapshot.AtRest(copy.Runner.Scene));
    }

    [Fact]
    public void A_board_cannot_be_copied_into_another_level()
    {
        var session = new PlaySession(Content, "7");
        var board = LevelSnapshot.Take(session.Runner.Scene);
        var other = new PlaySession(Content, "8");

        var refused = Assert.Throws<InvalidOperationException>(() => board.ApplyTo(other.Runner));

        Assert.Contains("could not be copied", refused.Message, StringComparison.Ordinal);
    }
}
