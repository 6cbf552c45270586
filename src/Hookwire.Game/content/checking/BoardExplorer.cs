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
/// <para>The search and the measures ask about the same few hundred boards hundreds of thousands of times, so each
/// board is known by a number from the moment it is first reached, and what is asked of it (the signal's reach,
/// the outcome of a press) is kept in arrays by configuration: the dear questions are answered once.</para>
/// </remarks>
internal sealed class BoardExplorer
{
    private readonly BoardPlan _plan;
    private readonly Func<PlaySession> _open;
    private readonly CancellationToken _cancel;
    private readonly List<PlannedPiece> _switches;
    private IReadOnlyList<Side>[] _arms = [];
    private readonly Dictionary<string, Board> _byKey = new(StringComparer.Ordinal);
    private readonly List<Board> _boards = [];
    private SignalGraph? _graph;
    private PlaySession? _live;
    private Scene? _liveScene;

    // Snapshots go back only into the live session they were taken in: a board's snapshot counts only while its
    // generation is the live session's.
    private int _generation;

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

    /// <summary>The number of the first board: boards are numbered in the order they are first reached.</summary>
    public const int StartId = 0;

    /// <summary>Boards reached so far.</summary>
    public int BoardCount => _boards.Count;

    /// <summary>Presses of the start piece played on the engine so far.</summary>
    public int Simulations { get; private set; }

    /// <summary>Presses played that lost a life or left the level stuck.</summary>
    public int Traps
    {
        get
        {
            var traps = 0;
            foreach (var board in _boards)
            {
                foreach (var step in board.ByReached.Values)
                {
                    traps += step.Dead ? 1 : 0;
                }
            }

            return traps;
        }
    }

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
        var start = Add(StartBoard, Gone(first));
        start.History = [];
        Keep(start, first, 0);
        return true;
    }

    /// <summary>The number of a board already reached.</summary>
    public int Id(string board) => _byKey[board].Id;

    /// <summary>The key of a board by its number.</summary>
    public string Key(int board) => _boards[board].Key;

    /// <summary>Names of the pieces no longer on a board, and "~i" for the i-th moving object once set off.</summary>
    public IReadOnlySet<string> GoneOn(string board) => _byKey[board].Gone;

    /// <summary>Whether switch <paramref name="index"/> is still on the board, so that a press can turn it.</summary>
    public bool HasSwitch(string board, int index) => HasSwitch(Id(board), index);

    public bool HasSwitch(int board, int index) => (_boards[board].Present & (1 << index)) != 0;

    /// <summary>How many switches are still on the board.</summary>
    public int SwitchesOn(int board) => System.Numerics.BitOperations.PopCount((uint)_boards[board].Present);

    /// <summary>The configuration with the turns of every switch gone from the board taken out.</summary>
    public int Canonical(string board, int config) => Canonical(Id(board), config);

    public int Canonical(int board, int config) => config & _boards[board].Mask;

    /// <summary>Presses that turn each switch from one set of turns to another; a switch that is gone is left.</summary>
    public List<PlayMove> TurnsBetween(int from, int to, string board) => TurnsBetween(from, to, Id(board));

    public List<PlayMove> TurnsBetween(int from, int to, int board)
    {
        var moves = new List<PlayMove>();
        var present = _boards[board].Present;
        for (var i = 0; i < _switches.Count; i++)
        {
            if ((present & (1 << i)) == 0)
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

    /// <summary>How many presses <see cref="TurnsBetween(int, int, int)"/> would give, without making them.</summary>
    public int TurnCount(int from, int to, int board)
    {
        var present = _boards[board].Present;
        var count = 0;
        for (var i = 0; i < _switches.Count; i++)
        {
            if ((present & (1 << i)) != 0)
            {
                count += (TurnOf(to, i) - TurnOf(from, i) + 4) % 4;
            }
        }

        return count;
    }

    /// <summary>The hooks and moving objects the plan says a press reaches, as the signal graph's bits; 0 for none.</summary>
    public ulong Reached(string board, int config) => Reached(Id(board), config);

    public ulong Reached(int board, int config)
    {
        var known = _boards[board];
        known.Reach ??= new ulong[Configs];
        known.ReachKnown ??= new bool[Configs];
        if (!known.ReachKnown[config])
        {
            known.Reach[config] = _graph!.Reached(known.Absent, config);
            known.ReachKnown[config] = true;
        }

        return known.Reach[config];
    }

    /// <summary>The board after pressing the start piece with the switches at <paramref name="config"/>, or null for a press that reaches nothing new.</summary>
    public Step? Outcome(string board, int config) => Outcome(Id(board), config);

    public Step? Outcome(int board, int config)
    {
        var known = _boards[board];
        known.Outcomes ??= new Step?[Configs];
        known.OutcomeKnown ??= new bool[Configs];
        if (known.OutcomeKnown[config])
        {
            return known.Outcomes[config];
        }

        var outcome = Press(known, config);
        known.Outcomes[config] = outcome;
        known.OutcomeKnown[config] = true;
        return outcome;
    }

    private Step? Press(Board board, int config)
    {
        // A switch that is gone has no turns worth paying for.
        if ((config & ~board.Mask) != 0)
        {
            return null;
        }

        var reached = Reached(board.Id, config);
        if (reached == 0)
        {
            return null;
        }

        if (board.ByReached.TryGetValue(reached, out var known))
        {
            return known;
        }

        _cancel.ThrowIfCancellationRequested();
        Simulations++;
        var outcome = Simulate(board, config, null);
        board.ByReached[reached] = outcome;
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
    public Step? Timed(string board, int first, int second, int wait) => Timed(Id(board), first, second, wait);

    public Step? Timed(int board, int first, int second, int wait)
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

        var known = _boards[board];
        if (known.Timed.TryGetValue((early, late, wait), out var step))
        {
            return step;
        }

        _cancel.ThrowIfCancellationRequested();
        Simulations++;
        var outcome = Simulate(known, first, (second, wait));
        known.Timed[(early, late, wait)] = outcome;
        return outcome;
    }

    private Step Simulate(Board board, int config, (int Config, int Wait)? again)
    {
        var session = At(board);
        if (session is null)
        {
            return Step.Lost;
        }

        var history = board.History;
        var turns = TurnsBetween(board.ConfigAt, config, board.Id);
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

            foreach (var move in TurnsBetween(config, next.Config, board.Id))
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

        var key = session.BoardKey();
        if (!_byKey.TryGetValue(key, out var reached))
        {
            reached = Add(key, Gone(session));
        }

        if (history is not null && again is null && reached.History is null)
        {
            reached.History = [.. history, .. turns, PlayMove.Start];
        }

        if (reached.Generation != _generation)
        {
            Keep(reached, session, again?.Config ?? config);
        }

        return new Step(false, false, key) { Id = reached.Id };
    }

    private Board Add(string key, HashSet<string> gone)
    {
        var present = 0;
        var mask = 0;
        for (var i = 0; i < _switches.Count; i++)
        {
            if (!gone.Contains(_switches[i].Name))
            {
                present |= 1 << i;
                mask |= 3 << (2 * i);
            }
        }

        var board = new Board(_boards.Count, key, gone, present, mask, Absent(gone));
        _boards.Add(board);
        _byKey.Add(key, board);
        return board;
    }

    /// <summary>Takes the snapshot of a board as the session stands at it, with the switches at <paramref name="config"/>.</summary>
    private void Keep(Board board, PlaySession session, int config)
    {
        board.Snapshot = SessionSnapshot.Take(session.Runner.Scene);
        board.Generation = _generation;
        board.ConfigAt = config;
    }

    /// <summary>The presses that first led to a board at rest, from the first board; null for one only a quick press reached.</summary>
    public IReadOnlyList<PlayMove>? History(string board) => _byKey.GetValueOrDefault(board)?.History;

    /// <summary>
    /// The live session put back at a board already seen: restored from its snapshot, or, once the session was
    /// left behind, a fresh one brought there by replaying the presses that led to it. Null if that cannot be done.
    /// </summary>
    private PlaySession? At(Board board)
    {
        if (_live is not null && board.Generation == _generation && board.Snapshot is { } snapshot)
        {
            snapshot.Restore(_live.Runner.Scene);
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
    private bool[] Absent(HashSet<string> gone)
    {
        var absent = new bool[_plan.Pieces.Count];
        var moving = 0;
        for (var i = 0; i < absent.Length; i++)
        {
            var piece = _plan.Pieces[i];
            absent[i] = piece.Kind == PieceKind.Moving ? gone.Contains($"~{moving++}") : gone.Contains(piece.Name);
        }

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

        /// <summary>The number of the board at rest, or -1 when the press lost or finished.</summary>
        public int Id { get; init; } = -1;
    }

    /// <summary>A board reached, and what has been asked of it so far.</summary>
    private sealed class Board(int id, string key, HashSet<string> gone, int present, int mask, bool[] absent)
    {
        public int Id { get; } = id;

        public string Key { get; } = key;

        public HashSet<string> Gone { get; } = gone;

        /// <summary>A bit per switch still on the board.</summary>
        public int Present { get; } = present;

        /// <summary>The configuration bits of the switches still on the board.</summary>
        public int Mask { get; } = mask;

        public bool[] Absent { get; } = absent;

        /// <summary>The presses that first led here at rest; null for a board only a quick press reached.</summary>
        public List<PlayMove>? History { get; set; }

        public ulong[]? Reach { get; set; }

        public bool[]? ReachKnown { get; set; }

        public Step?[]? Outcomes { get; set; }

        public bool[]? OutcomeKnown { get; set; }

        /// <summary>Presses played here, by the hooks and moving objects they reach.</summary>
        public Dictionary<ulong, Step> ByReached { get; } = [];

        /// <summary>Quick second presses played here, by the places each press reaches and the wait between them.</summary>
        public Dictionary<(ulong Early, ulong Late, int Wait), Step> Timed { get; } = [];

        public SessionSnapshot? Snapshot { get; set; }

        public int Generation { get; set; } = -1;

        public int ConfigAt { get; set; }
    }
}
