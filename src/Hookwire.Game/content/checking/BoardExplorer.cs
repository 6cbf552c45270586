using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Content.Checking;

/// <summary>
/// A level's boards at rest and the presses between them, played on the real engine in one live session: what
/// pressing the start piece does on a board with the switches turned a given way, played once and remembered.
/// </summary>
/// <remarks>
/// <para>A board is which pieces are left, which hooks are done and which moving objects were set off; a
/// configuration packs each switch's quarter turns from where it stood on the first board, two bits a switch, and
/// a switch that is gone always counts as unturned.</para>
/// <para>Playing is the dear part, so a press is played only once per board and per outcome the plan's signal
/// graph predicts (which hooks and moving objects the signal reaches): turns that send the signal to the same
/// places are played once. Every board is played from a snapshot of the live session taken when it was first
/// reached, not by loading the level again and replaying the presses that led there.</para>
/// </remarks>
internal sealed class BoardExplorer
{
    private readonly BoardPlan _plan;
    private readonly Func<PlaySession> _open;
    private readonly CancellationToken _cancel;
    private readonly List<PlannedPiece> _switches;
    private IReadOnlyList<Side>[] _arms = [];
    private readonly Dictionary<string, List<PlayMove>> _history = [];
    private readonly Dictionary<string, HashSet<string>> _gone = [];
    private readonly Dictionary<(string Board, ulong Reached), Step> _outcomes = [];
    private readonly Dictionary<(string Board, ulong First, ulong Second, int Wait), Step> _timed = [];
    private readonly Dictionary<(string Board, int Config), ulong> _reach = [];
    private readonly Dictionary<string, bool[]> _absent = [];
    private SignalGraph? _graph;
    private readonly Dictionary<string, SessionSnapshot> _snapshots = [];
    private readonly Dictionary<string, int> _configAt = [];
    private PlaySession? _live;
    private Scene? _liveScene;

    public BoardExplorer(BoardPlan plan, Func<PlaySession> open, CancellationToken cancel)
    {
        _plan = plan;
        _open = open;
        _cancel = cancel;
        _switches = plan.Pieces.Where(p => p.Kind == PieceKind.Switch).ToList();
    }

    /// <summary>The switches, in the order a configuration packs their turns.</summary>
    public IReadOnlyList<PlannedPiece> Switches => _switches;

    public int Configs => 1 << (2 * _switches.Count);

    /// <summary>The first board, once <see cref="Open"/> has succeeded.</summary>
    public string StartBoard { get; private set; } = "";

    /// <summary>Presses of the start piece played on the engine so far.</summary>
    public int Simulations { get; private set; }

    /// <summary>Presses played that lost a life or left the level stuck.</summary>
    public int Traps => _outcomes.Values.Count(o => o.Dead);

    public static int TurnOf(int config, int index) => (config >> (2 * index)) & 3;

    /// <summary>The configuration with switch <paramref name="index"/> turned once more.</summary>
    public static int Turned(int config, int index)
    {
        var turn = (TurnOf(config, index) + 1) % 4;
        return (config & ~(3 << (2 * index))) | (turn << (2 * index));
    }

    /// <summary>Opens the first session; false if its start piece never took a press.</summary>
    public bool Open()
    {
        _cancel.ThrowIfCancellationRequested();
        var first = _open();
        if (!first.Opened)
        {
            return false;
        }

        Live(first);
        _arms = _switches.Select(s => ArmsNow(first, s)).ToArray();
        _graph = new SignalGraph(_plan, _switches, p => _switches.IndexOf(p) is var i && i >= 0 ? _arms[i] : p.Arms);
        StartBoard = first.BoardKey();
        _history[StartBoard] = [];
        _gone[StartBoard] = Gone(first);
        Keep(StartBoard, first, 0);
        return true;
    }

    /// <summary>Names of the pieces no longer on a board, and "~i" for the i-th moving object once set off.</summary>
    public IReadOnlySet<string> GoneOn(string board) => _gone[board];

    /// <summary>Whether switch <paramref name="index"/> is still on the board, so that a press can turn it.</summary>
    public bool HasSwitch(string board, int index) => !_gone[board].Contains(_switches[index].Name);

    /// <summary>The configuration with the turns of every switch gone from the board taken out.</summary>
    public int Canonical(string board, int config)
    {
        for (var i = 0; i < _switches.Count; i++)
        {
            if (!HasSwitch(board, i))
            {
                config &= ~(3 << (2 * i));
            }
        }

        return config;
    }

    /// <summary>Presses that turn each switch from one set of turns to another; a switch that is gone is left.</summary>
    public List<PlayMove> TurnsBetween(int from, int to, string board)
    {
        var moves = new List<PlayMove>();
        for (var i = 0; i < _switches.Count; i++)
        {
            if (!HasSwitch(board, i))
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

    /// <summary>The hooks and moving objects the plan says a press reaches, as the signal graph's bits; 0 for none.</summary>
    public ulong Reached(string board, int config)
    {
        if (!_reach.TryGetValue((board, config), out var reached))
        {
            reached = _graph!.Reached(Absent(board), config);
            _reach[(board, config)] = reached;
        }

        return reached;
    }

    /// <summary>The board after pressing the start piece with the switches at <paramref name="config"/>, or null for a press that reaches nothing new.</summary>
    public Step? Outcome(string board, int config)
    {
        for (var i = 0; i < _switches.Count; i++)
        {
            // A switch that is gone has no turns worth paying for.
            if (!HasSwitch(board, i) && TurnOf(config, i) != 0)
            {
                return null;
            }
        }

        var reached = Reached(board, config);
        if (reached == 0)
        {
            return null;
        }

        if (_outcomes.TryGetValue((board, reached), out var known))
        {
            return known;
        }

        _cancel.ThrowIfCancellationRequested();
        Simulations++;
        var outcome = Simulate(board, config, null);
        _outcomes[(board, reached)] = outcome;
        return outcome;
    }

    /// <summary>
    /// A quick second press: the start piece pressed with the switches at <paramref name="first"/>, then, after
    /// <paramref name="wait"/> frames while the bars it sent still roll, the switches turned to
    /// <paramref name="second"/> and the start piece pressed again; the board once all is at rest.
    /// </summary>
    /// <remarks>
    /// Remembered, like a press at rest, by the places each press sends the signal to: a second press that sends it
    /// nowhere new (hooks already rolling ignore it) is the first press alone, and one after a first that sent it
    /// nowhere is a press at rest.
    /// </remarks>
    public Step? Timed(string board, int first, int second, int wait)
    {
        first = Canonical(board, first);
        second = Canonical(board, second);
        var early = Reached(board, first);
        var late = Reached(board, second);
        if (early == 0)
        {
            return Outcome(board, second);
        }

        if ((late & ~early) == 0)
        {
            return Outcome(board, first);
        }

        if (_timed.TryGetValue((board, early, late, wait), out var known))
        {
            return known;
        }

        _cancel.ThrowIfCancellationRequested();
        Simulations++;
        var outcome = Simulate(board, first, (second, wait));
        _timed[(board, early, late, wait)] = outcome;
        return outcome;
    }

    private Step Simulate(string board, int config, (int Config, int Wait)? again)
    {
        var session = At(board);
        if (session is null)
        {
            return Step.Lost;
        }

        var history = _history.GetValueOrDefault(board);
        var at = _configAt[board];
        var turns = TurnsBetween(at, config, board);
        foreach (var move in turns)
        {
            session.Play(move);
        }

        bool settled;
        if (again is { } next)
        {
            session.Runner.Press(PlayMove.StartTarget);
            for (var f = 0; f < next.Wait && !session.Won; f++)
            {
                session.Runner.Step();
            }

            foreach (var move in TurnsBetween(config, next.Config, board))
            {
                session.Play(move);
            }

            settled = session.Play(PlayMove.Start);
        }
        else
        {
            settled = session.Play(PlayMove.Start);
        }

        if (!settled)
        {
            Leave();
            return Step.Lost;
        }

        if (session.Runner.Engine.CurrentScene != _liveScene)
        {
            // The level moved on, or was loaded again after its last life: the snapshots of this scene have
            // nowhere to go back to.
            Leave();
            return session.Won && !session.LostLife ? Step.Finished : Step.Lost;
        }

        if (session.Won)
        {
            return Step.Finished;
        }

        if (session.LostLife || session.General is { } general && (general.GetFault() || general.GetEnding() || general.IsBBlocked()))
        {
            return Step.Lost;
        }

        var reached = session.BoardKey();
        if (!_gone.ContainsKey(reached))
        {
            _gone[reached] = Gone(session);
        }

        if (history is not null && again is null && !_history.ContainsKey(reached))
        {
            _history[reached] = [.. history, .. turns, PlayMove.Start];
        }

        if (!_snapshots.ContainsKey(reached))
        {
            Keep(reached, session, again?.Config ?? config);
        }

        return new Step(false, false, reached);
    }

    /// <summary>Takes the snapshot of a board as the session stands at it, with the switches at <paramref name="config"/>.</summary>
    private void Keep(string board, PlaySession session, int config)
    {
        _snapshots[board] = SessionSnapshot.Take(session.Runner.Scene);
        _configAt[board] = config;
    }

    /// <summary>The presses that first led to a board at rest, from the first board; null for one only a quick press reached.</summary>
    public IReadOnlyList<PlayMove>? History(string board) => _history.GetValueOrDefault(board);

    /// <summary>
    /// The live session put back at a board already seen: restored from its snapshot, or, once the session was
    /// left behind, a fresh one brought there by replaying the presses that led to it. Null if that cannot be done.
    /// </summary>
    private PlaySession? At(string board)
    {
        if (_live is not null && _snapshots.TryGetValue(board, out var snapshot))
        {
            snapshot.Restore(_live.Runner.Scene);
            return _live;
        }

        Leave();
        if (!_history.TryGetValue(board, out var history))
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

    /// <summary>Names of the pieces no longer on the board, and "~i" for the i-th moving object once set off.</summary>
    public static HashSet<string> Gone(PlaySession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var gone = new HashSet<string>(StringComparer.Ordinal);
        var moving = 0;
        foreach (var obj in PlaySession.Walk(session.Runner.Scene))
        {
            if (obj.Name == PieceTags.MovingName)
            {
                if (obj.Layer == NeighbourProbe.ProbeLayer)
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
    private static IReadOnlyList<Side> ArmsNow(PlaySession session, PlannedPiece piece)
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

    /// <summary>What a press led to: a life lost or the level stuck, the level finished, or a board at rest.</summary>
    public sealed record Step(bool Dead, bool Won, string? Board)
    {
        public static readonly Step Lost = new(true, false, null);

        public static readonly Step Finished = new(false, true, null);
    }
}
