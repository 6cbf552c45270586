namespace Hookwire.Content.Checking;

/// <summary>
/// Proves a level can be finished: a search over switch turns and start presses, played on the real engine.
/// </summary>
/// <remarks>
/// <para>A state is a board (which pieces are left, which hooks are done, which moving objects were set off) with
/// the switches' turns; a step turns some switches and presses the start piece, costing one press per quarter turn
/// plus one. The search is cheapest-first, so the first finished board it takes is reached in the fewest presses.</para>
/// <para>Playing is the dear part, so the search plays a press only once per board and per outcome the plan's
/// signal graph predicts (which hooks and moving objects the signal reaches): turns that send the signal to the same
/// places are played once. A found solution is then played again, from a fresh load, exactly as it stands; only a
/// replay that wins proves the level.</para>
/// </remarks>
internal static class LevelSolver
{
    /// <summary>Most presses the search plays before it gives up on a level.</summary>
    public const int SimulationBudget = 600;

    public static SolveResult Solve(GameContent content, string scene) => Solve(content, scene, out _);

    /// <summary>As <see cref="Solve(GameContent, string)"/>, handing over the boards the search played, for the measures to go on from.</summary>
    internal static SolveResult Solve(GameContent content, string scene, out BoardExplorer? boards)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(scene);
        var plan = content.Plan(scene) ?? throw new ArgumentException($"\"{scene}\" is not a level.", nameof(scene));
        var search = new Search(plan, () => new PlaySession(content, scene), SimulationBudget, checkRoutes: true, CancellationToken.None);
        var result = search.Run();
        boards = search.Boards;
        return result;
    }

    /// <summary>
    /// Searches on from a board the player has already changed: every session <paramref name="open"/> gives stands
    /// at that board, uncovered, and the moves found start from there. A solution found is played again from a fresh
    /// session before it is given.
    /// </summary>
    /// <remarks>
    /// Unlike a level's proof, this does not ask whether a piece went before its hooks were done: on a board the
    /// player made, that is a fact to play on from. Past <paramref name="budget"/> presses the search gives up, with
    /// <see cref="SolveResult.Simulations"/> above the budget.
    /// </remarks>
    /// <exception cref="OperationCanceledException">The token was cancelled before the search ended.</exception>
    public static SolveResult SolveFrom(GameContent content, string scene, Func<PlaySession> open, int budget, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(open);
        var plan = content.Plan(scene) ?? throw new ArgumentException($"\"{scene}\" is not a level.", nameof(scene));
        return new Search(plan, open, budget, checkRoutes: false, cancel).Run();
    }

    /// <summary>Plays moves from a fresh load; the session, and whether every press settled without a lost life.</summary>
    /// <param name="afterStart">Told of the session after each press of the start piece has settled.</param>
    public static (PlaySession Session, bool Clean) Replay(GameContent content, string scene, IEnumerable<PlayMove> moves, Action<PlaySession>? afterStart = null) =>
        Replay(new PlaySession(content, scene), moves, afterStart);

    internal static (PlaySession Session, bool Clean) Replay(PlaySession session, IEnumerable<PlayMove> moves, Action<PlaySession>? afterStart = null)
    {
        ArgumentNullException.ThrowIfNull(moves);
        if (!session.Opened)
        {
            return (session, false);
        }

        foreach (var move in moves)
        {
            if (!session.Play(move) || session.LostLife)
            {
                return (session, false);
            }

            if (move.IsStart && !session.Won)
            {
                afterStart?.Invoke(session);
            }
        }

        return (session, !session.LostLife);
    }

    private sealed class Search
    {
        private readonly BoardPlan _plan;
        private readonly Func<PlaySession> _open;
        private readonly int _budget;
        private readonly bool _checkRoutes;
        private readonly CancellationToken _cancel;
        /// <summary>The finished level's node in the search: no board has this number.</summary>
        private const int Won = -1;

        private BoardExplorer? _boards;

        /// <summary>The boards played, once the search has opened the level.</summary>
        public BoardExplorer? Boards => _boards;

        public Search(BoardPlan plan, Func<PlaySession> open, int budget, bool checkRoutes, CancellationToken cancel)
        {
            _plan = plan;
            _open = open;
            _budget = budget;
            _checkRoutes = checkRoutes;
            _cancel = cancel;
        }

        public SolveResult Run()
        {
            _boards = new BoardExplorer(_plan, _open, _cancel);
            if (!_boards.Open())
            {
                return Fail("the start piece never took a press after the level loaded");
            }

            const int Start = BoardExplorer.StartId;
            var onePress = _boards.Outcome(Start, 0) is { Won: true };

            // Nodes are boards by number and the switches' turns; the finished level is one node of its own.
            var best = new Dictionary<(int Board, int Config), int> { [(Start, 0)] = 0 };
            // Each node's best way in, by the node it came from: the presses between them are the turns from that
            // node's configuration to this one's, then the start piece.
            var parent = new Dictionary<(int Board, int Config), (int Board, int Config)>();
            var queue = new PriorityQueue<(int Board, int Config), int>();
            queue.Enqueue((Start, 0), 0);
            var seen = 0;
            (int Board, int Config)? goal = null;
            var goalCost = int.MaxValue;
            while (queue.TryDequeue(out var node, out var cost))
            {
                if (cost > best[node] || cost >= goalCost)
                {
                    continue;
                }

                seen++;
                for (var target = 0; target < _boards.Configs; target++)
                {
                    var outcome = _boards.Outcome(node.Board, target);
                    if (outcome is null || outcome.Dead)
                    {
                        continue;
                    }

                    var next = (outcome.Won ? Won : outcome.Id, target);
                    var nextCost = cost + _boards.TurnCount(node.Config, target, node.Board) + 1;
                    if (best.TryGetValue(next, out var known) && known <= nextCost)
                    {
                        continue;
                    }

                    best[next] = nextCost;
                    parent[next] = node;
                    if (outcome.Won)
                    {
                        if (nextCost < goalCost)
                        {
                            goalCost = nextCost;
                            goal = next;
                        }

                        continue;
                    }

                    queue.Enqueue(next, nextCost);
                }

                if (_boards.Simulations > _budget)
                {
                    return Fail($"the search gave up after {_boards.Simulations} played presses");
                }
            }

            if (goal is null)
            {
                return Fail("no order of switch turns and presses finishes the level without losing a life", onePress, seen) with { Exhausted = true };
            }

            var moves = new List<PlayMove>();
            for (var at = goal.Value; parent.TryGetValue(at, out var from); at = from)
            {
                moves.Insert(0, PlayMove.Start);
                moves.InsertRange(0, _boards.TurnsBetween(from.Config, at.Config, from.Board));
            }

            string? early = null;
            var (session, clean) = Replay(_open(), moves, s => early ??= _checkRoutes ? GoneEarly(s) : null);
            if (!clean || !session.Won)
            {
                return Fail($"the solution found ({string.Join(", ", moves)}) did not finish the level when played again", onePress, seen);
            }

            if (early is not null)
            {
                return Fail(early, onePress, seen);
            }

            return new SolveResult(true, moves.Count, onePress, moves, _boards.Simulations, seen, _boards.Traps, null);
        }

        /// <summary>A piece that went while a hook whose route runs through it was still to do, if any.</summary>
        private string? GoneEarly(PlaySession session)
        {
            var done = session.Hooks.Where(PlaySession.IsFinished).Select(h => h.deleteNumber).ToHashSet();
            var gone = BoardExplorer.Gone(session);
            foreach (var piece in _plan.Pieces)
            {
                if (piece.Kind is not (PieceKind.Moving or PieceKind.Hook or PieceKind.Obstacle) && gone.Contains(piece.Name)
                    && piece.Routes.Where(n => !done.Contains(n)).Select(n => (int?)n).FirstOrDefault() is { } open)
                {
                    return $"{piece} went while hook {open}, whose route runs through it, was still to do";
                }
            }

            return null;
        }

        private SolveResult Fail(string why, bool onePress = false, int seen = 0) =>
            new(false, null, onePress, [], _boards?.Simulations ?? 0, seen, _boards?.Traps ?? 0, why);

    }
}
