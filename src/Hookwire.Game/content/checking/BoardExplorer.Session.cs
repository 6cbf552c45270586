namespace Hookwire.Content.Checking;

// The live session the boards are played in, and putting it back at a board already seen.
internal sealed partial class BoardExplorer
{
    /// <summary>Takes the snapshot of a board as the session stands at it, with the switches at <paramref name="config"/>.</summary>
    private void Keep(Board board, PlaySession session, int config)
    {
        board.Snapshot = SessionSnapshot.Take(session.Runner.Scene);
        board.Generation = _generation;
        board.ConfigAt = config;
    }

    /// <summary>
    /// The live session put back at a board already seen: restored from its snapshot, or, once the session was
    /// left behind, a fresh one brought there by replaying the presses that led to it. Null if that cannot be done.
    /// </summary>
    private PlaySession? At(Board board)
    {
        if (_live is not null && board.Generation == _generation && board.Snapshot is { } snapshot)
        {
            snapshot.Restore(_live.Runner.Scene);
            _live.Restarted = false;
            // The sounds asked for are a test's record, and would only grow while the search goes back and forth.
            _live.Runner.Mixer.Calls.Clear();
            return _live;
        }

        Leave();
        if (board.History is not { } history)
        {
            return null;
        }

        var (session, clean) = LevelSolver.Replay(_open(), history);
        if (!clean)
        {
            return null;
        }

        Live(session);
        Keep(board, session, ConfigAfter(history, _switches));
        return session;
    }

    /// <summary>
    /// Makes a session the one the search plays in. Its level counts as won once its last hook is done, before
    /// the level manager moves on, so that the scene stays for the snapshots; a solution's replay from a fresh
    /// load still waits for the next scene. A press that spends the last life ends when the level would start
    /// again, and the scene stays for the snapshots too.
    /// </summary>
    private void Live(PlaySession session)
    {
        session.WonAtLastHook = true;
        session.EndAtRestart = true;
        _live = session;
        _liveScene = session.Runner.Engine.CurrentScene;
    }

    /// <summary>Gives up the live session, with every snapshot taken in it: they go back only into its scene.</summary>
    private void Leave()
    {
        _live = null;
        _liveScene = null;
        _generation++;
        foreach (var board in _boards)
        {
            board.Snapshot = null;
        }
    }

    private static int ConfigAfter(IReadOnlyList<PlayMove> moves, List<PlannedPiece> switches)
    {
        var config = 0;
        foreach (var move in moves)
        {
            var i = switches.FindIndex(s => s.Name == move.Target);
            if (i >= 0)
            {
                config = Turned(config, i);
            }
        }

        return config;
    }
}
