using Hookwire.Platform;

namespace Hookwire.Content;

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
public static class LevelSolver
{
    /// <summary>Most presses the search plays before it gives up on a level.</summary>
    public const int SimulationBudget = 600;

    public static SolveResult Solve(GameContent content, string scene)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(scene);
        var plan = content.Plan(scene) ?? throw new ArgumentException($"\"{scene}\" is not a level.", nameof(scene));
        return new Search(scene, plan, () => new PlaySession(content, scene), SimulationBudget, checkRoutes: true, CancellationToken.None).Run();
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
        return new Search(scene, plan, open, budget, checkRoutes: false, cancel).Run();
    }

    /// <summary>Plays moves from a fresh load; the session, and whether every press settled without a lost life.</summary>
    /// <param name="afterStart">Told of the session after each press of the start piece has settled.</param>
    public static (PlaySession Session, bool Clean) Replay(GameContent content, string scene, IEnumerable<PlayMove> moves, Action<PlaySession>? afterStart = null) =>
        Replay(new PlaySession(content, scene), moves, afterStart);

    private static (PlaySession Session, bool Clean) Replay(PlaySession session, IEnumerable<PlayMove> moves, Action<PlaySession>? afterStart = null)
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
        private readonly string _scene;
        private readonly BoardPlan _plan;
        private readonly Func<PlaySession> _open;
        private readonly int _budget;
        private readonly bool _checkRoutes;
        private readonly CancellationToken _cancel;
        private readonly List<PlannedPiece> _switches;
        private List<Side>[] _arms = [];
        private readonly Dictionary<string, List<PlayMove>> _history = [];
        private readonly Dictionary<string, HashSet<string>> _gone = [];
        private readonly Dictionary<(string Board, ulong Reached), Step> _outcomes = [];
        private readonly Dictionary<(string Board, int Config), ulong> _reach = [];
        private readonly Dictionary<string, bool[]> _absent = [];
        private SignalGraph? _graph;
        private readonly Dictionary<string, SessionSnapshot> _snapshots = [];
        private PlaySession? _live;
        private Scene? _liveScene;
        private int _simulations;

        public Search(string scene, BoardPlan plan, Func<PlaySession> open, int budget, bool checkRoutes, CancellationToken cancel)
        {
            _scene = scene;
            _plan = plan;
            _open = open;
            _budget = budget;
            _checkRoutes = checkRoutes;
            _cancel = cancel;
            _switches = plan.Pieces.Where(p => p.Kind == PieceKind.Switch).ToList();
        }

        private int Configs => 1 << (2 * _switches.Count);

        /// <summary>Presses played that lost a life or left the level stuck.</summary>
        private int Traps => _outcomes.Values.Count(o => o.Dead);

        private static int TurnOf(int config, int index) => (config >> (2 * index)) & 3;

        public SolveResult Run()
        {
            _cancel.ThrowIfCancellationRequested();
            var first = _open();
            if (!first.Opened)
            {
                return Fail("the start piece never took a press after the level loaded");
            }

            Live(first);

            _arms = _switches.Select(s => ArmsNow(first, s)).ToArray();
            _graph = new SignalGraph(_plan, _switches, p => _switches.IndexOf(p) is var i && i >= 0 ? _arms[i] : p.Arms);

            var startBoard = first.BoardKey();
            _history[startBoard] = [];
            _gone[startBoard] = Gone(first);
            _snapshots[startBoard] = SessionSnapshot.Take(first.Runner.Scene);

            var onePress = Outcome(startBoard, 0) is { Won: true };

            var best = new Dictionary<(string, int), int> { [(startBoard, 0)] = 0 };
            var parent = new Dictionary<(string, int), ((string, int) From, List<PlayMove> Moves)>();
            var queue = new PriorityQueue<(string Board, int Config), int>();
            queue.Enqueue((startBoard, 0), 0);
            var seen = 0;
            (string, int)? goal = null;
            var goalCost = int.MaxValue;
            while (queue.TryDequeue(out var node, out var cost))
            {
                if (cost > best[node] || cost >= goalCost)
                {
                    continue;
                }

                seen++;
                for (var target = 0; target < Configs; target++)
                {
                    var outcome = Outcome(node.Board, target);
                    if (outcome is null || outcome.Dead)
                    {
                        continue;
                    }

                    var turns = TurnsBetween(node.Config, target, node.Board);
                    var next = (outcome.Won ? "won" : outcome.Board!, target);
                    var nextCost = cost + turns.Count + 1;
                    if (best.TryGetValue(next, out var known) && known <= nextCost)
                    {
                        continue;
                    }

                    best[next] = nextCost;
                    parent[next] = (node, [.. turns, PlayMove.Start]);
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

                if (_simulations > _budget)
                {
                    return Fail($"the search gave up after {_simulations} played presses");
                }
            }

            if (goal is null)
            {
                return Fail("no order of switch turns and presses finishes the level without losing a life", onePress, seen) with { Exhausted = true };
            }

            var moves = new List<PlayMove>();
            for (var at = goal.Value; parent.TryGetValue(at, out var step); at = step.From)
            {
                moves.InsertRange(0, step.Moves);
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

            return new SolveResult(true, moves.Count, onePress, moves, _simulations, seen, Traps, null);
        }

        /// <summary>A piece that went while a hook whose route runs through it was still to do, if any.</summary>
        private string? GoneEarly(PlaySession session)
        {
            var done = session.Hooks.Where(PlaySession.IsFinished).Select(h => h.deleteNumber).ToHashSet();
            var gone = Gone(session);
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
            new(false, null, onePress, [], _simulations, seen, Traps, why);

        /// <summary>Presses that turn each switch from one set of turns to another; a switch that is gone is left.</summary>
        private List<PlayMove> TurnsBetween(int from, int to, string board)
        {
            var moves = new List<PlayMove>();
            var gone = _gone[board];
            for (var i = 0; i < _switches.Count; i++)
            {
                if (gone.Contains(_switches[i].Name))
                {
                    continue;
                }

                var presses = (TurnOf(to, i) - TurnOf(from, i) + 4) % 4;
                for (var p = 0; p < presses; p++)
                {
                    moves.Add(new PlayMove(_switches[i].Name));
                }
            }

            return moves;
        }

        /// <summary>The board after pressing the start piece with the switches at <paramref name="config"/>, or null for a press that reaches nothing new.</summary>
        private Step? Outcome(string board, int config)
        {
            var gone = _gone[board];
            for (var i = 0; i < _switches.Count; i++)
            {
                // A switch that is gone has no turns worth paying for.
                if (gone.Contains(_switches[i].Name) && TurnOf(config, i) != 0)
                {
                    return null;
                }
            }

            if (!_reach.TryGetValue((board, config), out var reached))
            {
                reached = _graph!.Reached(Absent(board), config);
                _reach[(board, config)] = reached;
            }

            if (reached == 0)
            {
                return null;
            }

            if (_outcomes.TryGetValue((board, reached), out var known))
            {
                return known;
            }

            _cancel.ThrowIfCancellationRequested();
            _simulations++;
            var outcome = Simulate(board, config);
            _outcomes[(board, reached)] = outcome;
            return outcome;
        }

        private Step Simulate(string board, int config)
        {
            var history = _history[board];
            var session = At(board);
            if (session is null)
            {
                return new Step(true, false, null);
            }

            var at = ConfigAfter(history);
            foreach (var move in TurnsBetween(at, config, board).Append(PlayMove.Start))
            {
                if (!session.Play(move))
                {
                    Leave();
                    return new Step(true, false, null);
                }
            }

            if (session.Runner.Engine.CurrentScene != _liveScene)
            {
                // The level moved on, or was loaded again after its last life: the snapshots of this scene have
                // nowhere to go back to.
                Leave();
                return session.Won && !session.LostLife ? new Step(false, true, null) : new Step(true, false, null);
            }

            if (session.Won)
            {
                return new Step(false, true, null);
            }

            if (session.LostLife || session.General is { } general && (general.GetFault() || general.GetEnding() || general.IsBBlocked()))
            {
                return new Step(true, false, null);
            }

            var next = session.BoardKey();
            if (!_history.ContainsKey(next))
            {
                _history[next] = [.. history, .. TurnsBetween(at, config, board), PlayMove.Start];
                _gone[next] = Gone(session);
            }

            if (!_snapshots.ContainsKey(next))
            {
                _snapshots[next] = SessionSnapshot.Take(session.Runner.Scene);
            }

            return new Step(false, false, next);
        }

        /// <summary>
        /// The live session put back at a board already seen: restored from its snapshot, or, once the session was
        /// left behind, a fresh one brought there by replaying the presses that led to it. Null if that replay loses.
        /// </summary>
        private PlaySession? At(string board)
        {
            if (_live is not null && _snapshots.TryGetValue(board, out var snapshot))
            {
                snapshot.Restore(_live.Runner.Scene);
                return _live;
            }

            Leave();
            var (session, clean) = Replay(_open(), _history[board]);
            if (!clean)
            {
                return null;
            }

            Live(session);
            _snapshots[board] = SessionSnapshot.Take(session.Runner.Scene);
            return session;
        }

        /// <summary>
        /// Makes a session the one the search plays in. Its level counts as won once its last hook is done, before
        /// the level manager moves on, so that the scene stays for the snapshots; the solution's replay from a fresh
        /// load still waits for the next scene.
        /// </summary>
        private void Live(PlaySession session)
        {
            session.WonAtLastHook = true;
            _live = session;
            _liveScene = session.Runner.Engine.CurrentScene;
        }

        /// <summary>Gives up the live session, with every snapshot taken in it: they go back only into its scene.</summary>
        private void Leave()
        {
            _live = null;
            _liveScene = null;
            _snapshots.Clear();
        }

        private int ConfigAfter(List<PlayMove> moves)
        {
            var config = 0;
            foreach (var move in moves)
            {
                var i = _switches.FindIndex(s => s.Name == move.Target);
                if (i >= 0)
                {
                    var turn = (TurnOf(config, i) + 1) % 4;
                    config = (config & ~(3 << (2 * i))) | (turn << (2 * i));
                }
            }

            return config;
        }

        /// <summary>Names of the pieces no longer on the board, and "~i" for the i-th moving object once set off.</summary>
        private static HashSet<string> Gone(PlaySession session)
        {
            var gone = new HashSet<string>(StringComparer.Ordinal);
            var moving = 0;
            foreach (var obj in PlaySession.Walk(session.Runner.Scene))
            {
                if (obj.Name == "Moving")
                {
                    if (obj.Layer == 8)
                    {
                        gone.Add($"~{moving}");
                    }

                    moving++;
                }
                else if (!obj.ActiveInHierarchy)
                {
                    gone.Add(obj.Name);
                }
            }

            return gone;
        }

        /// <summary>The plan's pieces that are not in play on a board: gone, done, or (a moving object) set off.</summary>
        private bool[] Absent(string board)
        {
            if (_absent.TryGetValue(board, out var known))
            {
                return known;
            }

            var gone = _gone[board];
            var absent = new bool[_plan.Pieces.Count];
            var moving = 0;
            for (var i = 0; i < absent.Length; i++)
            {
                var piece = _plan.Pieces[i];
                absent[i] = piece.Kind == PieceKind.Moving ? gone.Contains($"~{moving++}") : gone.Contains(piece.Name);
            }

            _absent[board] = absent;
            return absent;
        }

        /// <summary>
        /// The sides a switch passes the signal to on the first board: the plan's arms at a level's start, the arms
        /// as the player has turned them on a board the player made.
        /// </summary>
        private static List<Side> ArmsNow(PlaySession session, PlannedPiece piece)
        {
            if (session.Runner.Find(piece.Name)?.GetComponent<Signal.Switch>() is not { } turn)
            {
                return piece.Arms;
            }

            var arms = new List<Side>();
            foreach (var d in turn.raycastDirection)
            {
                if (!Sides.All.Any(side => Sides.Direction(side) == d))
                {
                    return piece.Arms;
                }

                arms.Add(Sides.All.First(side => Sides.Direction(side) == d));
            }

            return arms;
        }

        private sealed record Step(bool Dead, bool Won, string? Board);
    }
}
