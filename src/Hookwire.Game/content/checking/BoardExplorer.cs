using Hookwire.Platform;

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
internal sealed partial class BoardExplorer
{
    private readonly BoardPlan _plan;
    private readonly Func<PlaySession> _open;
    private readonly CancellationToken _cancel;
    private readonly List<PlannedPiece> _switches;

    // The configuration bits of the switches that carry a block: turning one moves the block to another cell, which
    // the signal's reach does not show, so presses that differ in these turns are played apart.
    private readonly int _carriers;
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
        foreach (var obstacle in plan.Pieces.Where(p => p.Kind == PieceKind.Obstacle && p.Def.Carrier is not null))
        {
            if (plan.Neighbour(obstacle, obstacle.Def.Carrier!.Value) is { } carrier && _switches.IndexOf(carrier) is var i and >= 0)
            {
                _carriers |= 3 << (2 * i);
            }
        }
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

    /// <summary>Plays the presses <see cref="TurnsBetween(int, int, int)"/> would give, in the same order, without listing them.</summary>
    private void Turn(PlaySession session, int from, int to, int board)
    {
        var present = _boards[board].Present;
        for (var i = 0; i < _switches.Count; i++)
        {
            if ((present & (1 << i)) == 0)
            {
                continue;
            }

            var move = new PlayMove(_switches[i].Name);
            for (var p = (TurnOf(to, i) - TurnOf(from, i) + 4) % 4; p > 0; p--)
            {
                session.Play(move);
            }
        }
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

        var key = (reached, config & _carriers);
        if (board.ByReached.TryGetValue(key, out var known))
        {
            return known;
        }

        _cancel.ThrowIfCancellationRequested();
        Simulations++;
        var outcome = Simulate(board, config, null);
        board.ByReached[key] = outcome;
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

        // A turn between the presses that moves a carried block changes what the rolling bars meet, even when the
        // second press sends the signal nowhere new.
        var carriedEarly = first & _carriers;
        var carriedLate = second & _carriers;
        if ((late & ~early) == 0 && carriedEarly == carriedLate)
        {
            return Outcome(board, first);
        }

        var known = _boards[board];
        var key = (early, late, carriedEarly, carriedLate, wait);
        if (known.Timed.TryGetValue(key, out var step))
        {
            return step;
        }

        _cancel.ThrowIfCancellationRequested();
        Simulations++;
        var outcome = Simulate(known, first, (second, wait));
        known.Timed[key] = outcome;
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
        var from = board.ConfigAt;
        Turn(session, from, config, board.Id);

        bool settled;
        if (again is { } next)
        {
            session.Runner.Press(PlayMove.StartTarget);
            for (var f = 0; f < next.Wait && !session.Won; f++)
            {
                session.Runner.Step();
            }

            Turn(session, config, next.Config, board.Id);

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

        if (session.Restarted)
        {
            // The level asked to start again and was kept as it stood: lost, and the snapshots still go back into it.
            return Step.Lost;
        }

        if (session.Runner.Engine.CurrentScene != _liveScene)
        {
            // The level moved on to another scene: the snapshots of this one have nowhere to go back to.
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
            reached.History = [.. history, .. TurnsBetween(from, config, board.Id), PlayMove.Start];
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

    /// <summary>The presses that first led to a board at rest, from the first board; null for one only a quick press reached.</summary>
    public IReadOnlyList<PlayMove>? History(string board) => _byKey.GetValueOrDefault(board)?.History;
}
