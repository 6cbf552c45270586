using Hookwire.Signal;

namespace Hookwire.Content.Checking;

/// <summary>
/// Where a press of the start piece sends the signal, worked out from the plan alone: the hooks still to do and the
/// moving objects still at rest that it reaches, for any turns of the switches and any pieces already gone.
/// </summary>
/// <remarks>
/// The search asks this for every board and every set of turns, thousands of times a level, so the board is
/// flattened once into arrays of piece indices; an answer is a bit per hook or moving object, in plan order.
/// </remarks>
internal sealed class SignalGraph
{
    private const int NoPiece = -1;

    private readonly SignalKind[] _kinds;
    private readonly PlannedPiece[] _targets;
    private readonly int[][] _neighbour;
    private readonly int[][] _group;
    private readonly int[] _target;
    private readonly int[] _switchAt;
    private readonly int[][][] _turnedArms;
    private readonly int[][] _arms;
    private readonly int _start;

    // Work space of one question at a time: the search runs on one thread.
    private readonly bool[] _visited;
    private readonly Stack<int> _stack = new();

    /// <param name="plan">The board.</param>
    /// <param name="switches">The switches a configuration turns, packed two bits each in this order.</param>
    /// <param name="armsOf">The sides a piece probes before any turn of a configuration (a switch's as it stands).</param>
    public SignalGraph(BoardPlan plan, IReadOnlyList<PlannedPiece> switches, Func<PlannedPiece, IReadOnlyList<Side>> armsOf)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(switches);
        ArgumentNullException.ThrowIfNull(armsOf);
        var pieces = plan.Pieces;
        var index = new Dictionary<PlannedPiece, int>();
        for (var i = 0; i < pieces.Count; i++)
        {
            index[pieces[i]] = i;
        }

        _kinds = pieces.Select(p => p.SignalKind).ToArray();
        _neighbour = pieces.Select(p => Sides.All.Select(s => plan.Neighbour(p, s) is { } q ? index[q] : NoPiece).ToArray()).ToArray();
        _arms = pieces.Select(p => armsOf(p).Select(SideIndex).ToArray()).ToArray();
        _group = pieces.Select(p => p.Kind == PieceKind.Antenna
            ? pieces.Select((a, i) => (a, i)).Where(x => x.a.Kind == PieceKind.Antenna && x.a.Def.Group == p.Def.Group).Select(x => x.i).ToArray()
            : []).ToArray();
        _target = new int[pieces.Count];
        var bit = 0;
        for (var i = 0; i < pieces.Count; i++)
        {
            _target[i] = pieces[i].Kind is PieceKind.Hook or PieceKind.Moving ? bit++ : NoPiece;
        }

        if (bit > 64)
        {
            throw new ArgumentException("A board of more than 64 hooks and moving objects is beyond the search.", nameof(plan));
        }

        _targets = pieces.Where(p => p.Kind is PieceKind.Hook or PieceKind.Moving).ToArray();
        _switchAt = Enumerable.Repeat(NoPiece, pieces.Count).ToArray();
        _turnedArms = new int[switches.Count][][];
        for (var s = 0; s < switches.Count; s++)
        {
            _switchAt[index[switches[s]]] = s;
            _turnedArms[s] = new int[4][];
            IEnumerable<Side> arms = armsOf(switches[s]);
            for (var t = 0; t < 4; t++)
            {
                _turnedArms[s][t] = arms.Select(SideIndex).ToArray();
                arms = arms.Select(Sides.Clockwise).ToArray();
            }
        }

        _start = index[plan.Start];
        _visited = new bool[pieces.Count];
    }

    /// <summary>The hooks and moving objects of the board, in the order of their bits in an answer.</summary>
    public IReadOnlyList<PlannedPiece> Targets => _targets;

    private static int SideIndex(Side side)
    {
        for (var i = 0; i < Sides.All.Count; i++)
        {
            if (Sides.All[i] == side)
            {
                return i;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(side), side, "not a side of the grid");
    }

    /// <summary>
    /// The hooks and moving objects a press reaches with the switches at <paramref name="config"/>, as bits; pieces
    /// marked in <paramref name="absent"/> (a hook done, a moving object set off, any other piece gone) are left out.
    /// </summary>
    public ulong Reached(bool[] absent, int config)
    {
        ArgumentNullException.ThrowIfNull(absent);
        Array.Clear(_visited);
        _stack.Clear();
        _stack.Push(_start);
        ulong reached = 0;
        while (_stack.Count > 0)
        {
            var p = _stack.Pop();
            if (_visited[p] || absent[p])
            {
                _visited[p] = true;
                continue;
            }

            _visited[p] = true;
            var arms = _switchAt[p] is var s && s != NoPiece ? _turnedArms[s][(config >> (2 * s)) & 3] : _arms[p];
            foreach (var side in arms)
            {
                Pass(p, _neighbour[p][side], absent, ref reached);
            }

            // A group reaches its other antennas without a probe, so without the rule of who passes to whom.
            foreach (var q in _group[p])
            {
                if (!absent[q])
                {
                    _stack.Push(q);
                }
            }
        }

        return reached;
    }

    private void Pass(int from, int to, bool[] absent, ref ulong reached)
    {
        if (to == NoPiece || absent[to] || !SignalRule.PassesSignal(_kinds[from], _kinds[to]))
        {
            return;
        }

        if (_target[to] != NoPiece)
        {
            reached |= 1UL << _target[to];
        }
        else
        {
            _stack.Push(to);
        }
    }
}
