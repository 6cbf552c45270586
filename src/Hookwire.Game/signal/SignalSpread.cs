using System.Runtime.ExceptionServices;
using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// Runs the signal's flood and the removal waves from a work list, in exactly the order of the nested calls they
/// stand for: a piece's probe hands "Hit" to the piece it found, whose own probe runs before the first one probes its
/// next direction. Each frame of the list is one call that is under way (a probe between two directions, a "Hit" on
/// its way up the tree between two receivers, a group relaying to its antennas), so a board of any size floods on
/// a stack of a few calls, and the nesting costs a list entry instead of a dozen stack frames per piece.
/// </summary>
/// <remarks>
/// <para>The pieces keep their operations: a cable's "Hit" routine, an antenna's <c>Hit</c>, a <c>Kick</c>. When the
/// spread itself delivers "Hit" to a piece, the piece's probe joins the list and runs next, before the message goes
/// on to its next receiver; called from anywhere else, an operation runs its whole share at once, as a call.</para>
/// <para>A fault keeps the limits the calls had: a receiver that throws is logged and the "Hit" goes on to the next
/// one; a probe that throws ends the routine of the cable or switch it runs in, logged by the routine; otherwise it
/// reaches whoever started the spread.</para>
/// </remarks>
internal sealed partial class SignalSpread
{
    [ThreadStatic]
    private static SignalSpread? _current;

    private Frame[] _frames = new Frame[64];
    private int _depth;

    /// <summary>How many frames, from the bottom, may still hold pieces of the spread that ran last.</summary>
    private int _used;

    /// <summary>The receiver the spread is handing a "Hit" to now: its probe joins the list instead of running.</summary>
    private Component? _expected;

    private enum Kind : byte
    {
        /// <summary>"Hit" on its way up the tree from the object a probe found.</summary>
        Route,

        /// <summary>The start piece's probe, one direction a step.</summary>
        Start,

        /// <summary>A cable's or a switch's probe, inside the first step of its "Hit" routine.</summary>
        Probe,

        /// <summary>An antenna's <c>Hit</c>: first its group's relay, then its own probe, then its animation.</summary>
        Antenna,

        /// <summary>A group relaying the signal to its antennas.</summary>
        Group,

        /// <summary>A piece's <c>Kick</c>: its share of a removal wave, one direction a step.</summary>
        Kick,

        /// <summary>A group relaying a removal wave to its antennas.</summary>
        GroupKick,
    }

    public static SignalSpread Current => _current ??= new SignalSpread();

    /// <summary>The start piece's probe, at once.</summary>
    public void Trigger(StartSignal start) => Run(Push(Kind.Start, start));

    /// <summary>A cable's or switch's probe, from the first step of its "Hit" routine.</summary>
    public void Probe(Component piece)
    {
        if (Deferred(piece))
        {
            Push(Kind.Probe, piece);
        }
        else
        {
            Run(Push(Kind.Probe, piece));
        }
    }

    /// <summary>An antenna's <c>Hit</c>.</summary>
    public void Hit(Antena antenna)
    {
        var deferred = Deferred(antenna);
        var floor = _depth;
        EnterAntenna(antenna);
        if (!deferred)
        {
            Run(floor);
        }
    }

    /// <summary>A group's <c>Hit</c>: the relay to its antennas.</summary>
    public void Hit(AntenasControl group)
    {
        var deferred = Deferred(group);
        var floor = _depth;
        EnterGroup(group);
        if (!deferred)
        {
            Run(floor);
        }
    }

    /// <summary>A piece's <c>Kick</c>, at once: its whole share of the wave.</summary>
    public void Kick(Component piece, int n)
    {
        var floor = _depth;
        EnterKick(piece, n);
        Run(floor);
    }

    /// <summary>A group's <c>Kick</c>, at once.</summary>
    public void Kick(AntenasControl group, int n)
    {
        var floor = _depth;
        EnterGroupKick(group, n);
        Run(floor);
    }

    private bool Deferred(Component piece)
    {
        if (_expected != piece)
        {
            return false;
        }

        _expected = null;
        return true;
    }

    private int Push(Kind kind, Component piece, int number = 0)
    {
        if (_depth == _frames.Length)
        {
            Array.Resize(ref _frames, _depth * 2);
        }

        // Field by field: a whole new frame copied in would pay the collector's barrier on every reference it holds.
        ref var f = ref _frames[_depth];
        f.Kind = kind;
        f.Phase = 0;
        f.Live = false;
        f.Received = false;
        f.Require = false;
        f.Piece = piece;
        f.Index = 0;
        f.Number = number;
        f.Antennas = null;
        f.Routine = default;
        f.Target = null;
        f.Stops = null;
        f.Count = 0;
        f.Version = 0;
        f.Node = null;
        if (_depth >= _used)
        {
            _used = _depth + 1;
        }

        return _depth++;
    }

    /// <summary>Leaves the frame as it is, to be written over by the next push; the list is cleared once the spread ends.</summary>
    private void Pop()
    {
        if (--_depth == 0)
        {
            // Nothing is under way: let go of the pieces of a board that may be unloaded next.
            Array.Clear(_frames, 0, _used);
            _used = 0;
        }
    }

    /// <summary>Runs the frames above <paramref name="floor"/> until none is left.</summary>
    private void Run(int floor)
    {
        while (_depth > floor)
        {
            try
            {
                while (_depth > floor)
                {
                    Advance(_depth - 1);
                }
            }
#pragma warning disable CA1031 // The fault goes where the nested calls would have taken it: see Unwind.
            catch (Exception e)
#pragma warning restore CA1031
            {
                _expected = null;
                Unwind(e, floor);
            }
        }
    }

    private void Advance(int at)
    {
        switch (_frames[at].Kind)
        {
            case Kind.Route:
                Deliver(at);
                break;
            case Kind.Start:
                StartStep(at);
                break;
            case Kind.Probe:
                ProbeStep(at);
                break;
            case Kind.Antenna:
                AntennaStep(at);
                break;
            case Kind.Group:
                GroupStep(at);
                break;
            case Kind.Kick:
                KickStep(at);
                break;
            case Kind.GroupKick:
                GroupKickStep(at);
                break;
        }
    }

    /// <summary>
    /// Takes a fault where it would have gone as a call: to the "Hit" that was delivering it, which logs it and goes
    /// on; to the routine of the cable or switch whose probe it broke, which logs it and ends; or out of the spread.
    /// </summary>
    private void Unwind(Exception e, int floor)
    {
        while (_depth > floor)
        {
            ref var top = ref _frames[_depth - 1];
            if (top.Kind == Kind.Route)
            {
                top.Target!.Scene.Engine.Log.Exception(e);
                return;
            }

            if (top.Kind == Kind.Probe && !top.Routine.IsEmpty)
            {
                var piece = top.Piece;
                var routine = top.Routine;
                Pop();
                piece.Scene.Engine.Log.Exception(e);
                piece.StopRoutine(routine);
                return;
            }

            Pop();
        }

        ExceptionDispatchInfo.Throw(e);
    }

    /// <summary>One call under way.</summary>
    private struct Frame
    {
        public Kind Kind;
        public byte Phase;
        public bool Live;
        public bool Received;
        public bool Require;

        /// <summary>The prober, the group, or for a route the receiver last handed the message.</summary>
        public Component Piece;

        /// <summary>The next direction, antenna or receiver; for a route walked live, the next component of <see cref="Node"/>.</summary>
        public int Index;

        /// <summary>The removal number of a wave.</summary>
        public int Number;

        public Antena[]? Antennas;

        public RoutineHandle Routine;

        public SceneObject? Target;
        public Component[]? Stops;
        public int Count;
        public int Version;
        public SceneObject? Node;
    }
}
