using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Tests.Help;

/// <summary>
/// Hints on the shipped levels: a player who presses only what the hints show finishes the level in par, from the
/// start or from a board already turned about; a board with no way left says so.
/// </summary>
public class HintTests
{
    private static readonly GameContent Content = Tests.Content.RetiredBoards.Content;

    /// <summary>The player's own game, at the window's usual frame rate rather than the search's physics step.</summary>
    private static PlaySession Play(string level)
    {
        var registry = new SceneRegistry();
        Content.Register(registry);
        return new PlaySession(new HeadlessRunner(registry, null, 1f / 60f, Content.CueInfos) { RunGui = false }, level);
    }

    private static Hint HintFor(PlaySession player)
    {
        player.Runner.WaitUntil("the board at rest", () => LevelSnapshot.AtRest(player.Runner.Scene), 10);
        return HintSearch.Find(Content, LevelSnapshot.TryTake(player.Runner.Scene)!, CancellationToken.None);
    }

    /// <summary>Presses what each hint shows until the level is over; the number of presses it took.</summary>
    private static int FollowHints(PlaySession player)
    {
        var presses = 0;
        while (!player.Won)
        {
            var hint = HintFor(player);
            Assert.True(hint.Kind is HintKind.Press or HintKind.Turn, $"after {presses} presses: {hint.Text}");
            Assert.True(player.Play(new PlayMove(hint.Target!)), $"{hint.Target} did not settle");
            Assert.False(player.LostLife, $"pressing {hint.Target} after {presses} presses cost a life");
            presses++;
            Assert.True(presses <= 40, "the hints went round in circles");
        }

        return presses;
    }

    [Theory]
    [InlineData("1")]
    [InlineData("7")]
    [InlineData("16")]
    [InlineData("23")]
    [InlineData("28")]
    [InlineData("40")]
    [InlineData("43")]
    [InlineData("50")]
    public void Pressing_only_what_the_hints_show_finishes_the_level_in_par(string level)
    {
        var par = LevelSolver.Solve(Content, level).Par;

        var presses = FollowHints(Play(level));

        Assert.Equal(par, presses);
    }

    [Theory]
    [InlineData("13", 1)]
    [InlineData("32", 3)]
    public void From_a_board_already_turned_about_the_hints_still_finish_the_level(string level, int turns)
    {
        var player = Play(level);
        foreach (var name in Content.Plan(level)!.Pieces.Where(p => p.Kind == PieceKind.Switch).Select(p => p.Name))
        {
            for (var t = 0; t < turns; t++)
            {
                player.Play(new PlayMove(name));
            }
        }

        FollowHints(player);

        Assert.True(player.Won);
    }

    [Fact]
    public void After_a_hook_was_finished_the_hint_goes_on_from_there()
    {
        // Level 7 wants the upper hook first: send it, and the hint must turn to the lower one.
        var player = Play("7");
        var solution = LevelSolver.Solve(Content, "7").Solution;
        foreach (var move in solution.Take(solution.ToList().IndexOf(PlayMove.Start) + 1))
        {
            player.Play(move);
        }

        var hint = HintFor(player);

        Assert.Equal(HintKind.Turn, hint.Kind);
        Assert.Equal(1, LevelSnapshot.TryTake(player.Runner.Scene)!.FinishedHooks);
        Assert.Equal(solution[solution.ToList().IndexOf(PlayMove.Start) + 1].Target, hint.Target);
    }

    /// <summary>
    /// Level 43: a plain first press sends the red bar, which never rewinds, into a block; level 49: after one turn
    /// the only bar that ran is the red one, so nothing frees the start piece again.
    /// </summary>
    [Theory]
    [InlineData("43", false, "start")]
    [InlineData("49", true, "Switch 5,5", "start")]
    public void A_board_with_no_way_left_says_so_and_points_to_the_restart_button(string level, bool stuck, params string[] moves)
    {
        var player = Play(level);
        foreach (var move in moves)
        {
            player.Play(move == "start" ? PlayMove.Start : new PlayMove(move));
        }

        Assert.True(player.LostLife);
        var hint = HintFor(player);

        Assert.Equal(stuck, LevelSnapshot.TryTake(player.Runner.Scene)!.Stuck);
        Assert.Equal(HintKind.NoWay, hint.Kind);
        Assert.Null(hint.Target);
        Assert.Contains("restart", hint.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_search_out_of_time_says_so_instead_of_claiming_there_is_no_way()
    {
        var player = Play("7");
        player.Runner.WaitUntil("the board at rest", () => LevelSnapshot.AtRest(player.Runner.Scene), 10);
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        var hint = HintSearch.Find(Content, LevelSnapshot.TryTake(player.Runner.Scene)!, cancelled.Token);

        Assert.Equal(HintKind.OutOfTime, hint.Kind);
    }

    [Theory]
    [InlineData(1, "once")]
    [InlineData(2, "twice")]
    [InlineData(3, "3 times")]
    public void A_switch_hint_counts_the_turns_it_needs_before_the_next_start(int turns, string said)
    {
        var solution = Enumerable.Repeat(new PlayMove("Switch 3,5"), turns).Append(PlayMove.Start).Append(new PlayMove("Switch 3,5")).ToList();

        var hint = Hint.Next(solution);

        Assert.Equal((HintKind.Turn, "Switch 3,5", turns), (hint.Kind, hint.Target, hint.Presses));
        Assert.EndsWith(said + ".", hint.Text, StringComparison.Ordinal);
    }
}
