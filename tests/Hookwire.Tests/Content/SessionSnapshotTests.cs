using Hookwire.Content;

namespace Hookwire.Tests.Content;

/// <summary>
/// The search plays every board from a copy of a live session: a board put back must play exactly as the board
/// first reached, whatever was played on it in between (a win, a lost life).
/// </summary>
public class SessionSnapshotTests
{
    private static readonly GameContent Content = GameContent.Load();

    // Level 34 has switches, several hooks, a moving block and traps: every kind of state a board holds.
    private const string Level = "34";

    [Fact]
    public void A_board_put_back_after_a_win_plays_to_the_same_win_and_the_level_does_not_move_on()
    {
        var solution = LevelSolver.Solve(Content, Level).Solution;
        var half = solution.Count / 2;
        var session = new PlaySession(Content, Level) { WonAtLastHook = true };
        var scene = session.Runner.Scene;
        Assert.True(session.Opened);
        foreach (var move in solution.Take(half))
        {
            Assert.True(session.Play(move));
        }

        var midway = session.BoardKey();
        var snapshot = SessionSnapshot.Take(scene);
        for (var round = 0; round < 2; round++)
        {
            foreach (var move in solution.Skip(half))
            {
                Assert.True(session.Play(move));
            }

            Assert.True(session.Won, $"round {round}");
            Assert.False(session.LostLife);
            snapshot.Restore(scene);
            Assert.False(session.Won);
            Assert.Equal(midway, session.BoardKey());
        }

        // The level manager's move on, begun by the win, was ended with the rest of the won board.
        session.Runner.StepSeconds(3d);
        Assert.Same(scene, session.Runner.Engine.CurrentScene);
        Assert.False(session.Won);
    }

    [Fact]
    public void A_board_put_back_after_a_lost_life_has_every_life_again_and_still_plays_to_a_win()
    {
        var solution = LevelSolver.Solve(Content, Level).Solution;
        var session = new PlaySession(Content, Level) { WonAtLastHook = true };
        var scene = session.Runner.Scene;
        var start = SessionSnapshot.Take(scene);
        var fresh = session.BoardKey();

        var lost = false;
        foreach (var turned in solution.Where(m => !m.IsStart).Distinct())
        {
            start.Restore(scene);
            session.Play(turned);
            session.Play(PlayMove.Start);
            if (session.LostLife)
            {
                lost = true;
                break;
            }
        }

        Assert.True(lost, "no single turn before the first press costs a life: the fixture no longer shows the fault");
        start.Restore(scene);
        Assert.False(session.LostLife);
        Assert.Equal(fresh, session.BoardKey());
        Assert.False(session.General!.GetFault());
        foreach (var move in solution)
        {
            Assert.True(session.Play(move));
        }

        Assert.True(session.Won);
        Assert.False(session.LostLife);
    }

    [Fact]
    public void A_snapshot_goes_back_only_into_the_scene_it_was_taken_from()
    {
        var session = new PlaySession(Content, Level);
        var snapshot = SessionSnapshot.Take(session.Runner.Scene);
        var other = new PlaySession(Content, Level);
        Assert.Throws<InvalidOperationException>(() => snapshot.Restore(other.Runner.Scene));
    }
}
