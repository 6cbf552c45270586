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
internal sealed class SignalSpread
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

    /// <summary>Sends "Hit" up the tree from <paramref name="target"/>, as the engine would, one receiver a step.</summary>
    private void Send(SceneObject target, bool requireReceiver)
    {
        var engine = target.Scene.Engine;
        if (!target.ActiveInHierarchy)
        {
            if (requireReceiver)
            {
                engine.ReportNoReceiver(HitMessage.Name, target);
            }

            return;
        }

        var route = Engine.RouteOf<HitMessage>(target);
        var at = Push(Kind.Route, null!);
        ref var f = ref _frames[at];
        f.Target = target;
        f.Stops = route.Stops;
        f.Index = 0;
        f.Count = route.Count;
        f.Version = target.Scene.ShapeVersion;
        f.Received = route.Count > 0;
        f.Require = requireReceiver;
    }

    private void Deliver(int at)
    {
        ref var f = ref _frames[at];
        var scene = f.Target!.Scene;
        Component? next = null;
        if (!f.Live)
        {
            if (f.Index > 0 && scene.ShapeVersion != f.Version)
            {
                // A receiver added a component or moved an object: finish this send on the tree as it is now.
                var changedAt = f.Stops![f.Index - 1];
                f.Live = true;
                f.Node = changedAt.SceneObject;
                f.Index = f.Node.IndexOfComponent(changedAt) + 1;
            }
            else if (f.Index < f.Count)
            {
                next = f.Stops![f.Index++];
            }
        }

        if (f.Live)
        {
            next = NextLive(ref f);
        }

        if (next is null)
        {
            if (!f.Received && f.Require)
            {
                scene.Engine.ReportNoReceiver(HitMessage.Name, f.Target);
            }

            Pop();
            return;
        }

        // The frame is still the top one: nothing is pushed until the receiver runs.
        f.Piece = next;
        _expected = next;
        var depth = _depth;
        if (HitMessage.Deliver(next) is { } routine)
        {
            var handle = next.StartRoutine(routine);
            if (_depth > depth && _frames[depth].Kind == Kind.Probe && _frames[depth].Piece == next)
            {
                // The probe runs after its routine's first step: a fault in it ends that routine.
                _frames[depth].Routine = handle;
            }
        }

        _expected = null;
    }

    /// <summary>The next receiver of a send that walks the tree as it is now.</summary>
    private static Component? NextLive(ref Frame f)
    {
        for (var node = f.Node; node is not null; node = node.Parent, f.Index = 0)
        {
            var components = node.Components;
            while (f.Index < components.Count)
            {
                var component = components[f.Index++];
                if (HitMessage.Receives(component))
                {
                    f.Node = node;
                    f.Received = true;
                    return component;
                }
            }

            f.Node = node.Parent;
        }

        f.Node = null;
        return null;
    }

    private void StartStep(int at)
    {
        ref var f = ref _frames[at];
        var start = (StartSignal)f.Piece;
        var self = start.SceneObject;
        if (f.Index >= start.raycastDirection.Length)
        {
            self.Layer = start.layer;
            Pop();
            return;
        }

        var hit = NeighbourProbe.Cast(self, start.raycastDirection[f.Index++], NeighbourProbe.SignalReach);
        if (hit is not null && SignalRule.SignalTarget(SignalKind.Start, hit) != SignalKind.None)
        {
            // A "Hit" that nothing answers is a broken board: let the engine log say so.
            Send(hit, requireReceiver: true);
        }
    }

    /// <summary>
    /// One direction of a cable's or switch's probe; first, the prober goes back to its own layer after the
    /// direction before, whose share has run.
    /// </summary>
    private void ProbeStep(int at)
    {
        ref var f = ref _frames[at];
        var piece = f.Piece;
        var self = piece.SceneObject;
        var i = f.Index;
        if (piece is CableChecker cable)
        {
            if (i > 0)
            {
                self.Layer = cable.layer;
            }

            if (i >= cable.raycastDirection.Length)
            {
                Pop();
                return;
            }

            f.Index = i + 1;
            var hit = NeighbourProbe.Cast(self, cable.raycastDirection[i], NeighbourProbe.SignalReach);
            var target = hit is null ? SignalKind.None : SignalRule.SignalTarget(SignalKind.Cable, hit);
            if (target == SignalKind.Hook)
            {
                cable.Engine.Watcher?.SignalReached(hit!, self);
                hit!.GetComponent<IHook>()?.Go(self);
            }
            else if (target != SignalKind.None)
            {
                Send(hit!, requireReceiver: false);
            }

            return;
        }

        var turn = (Switch)piece;
        if (i > 0)
        {
            self.Layer = turn.layer;
        }

        if (i >= turn.raycastDirection.Length)
        {
            Pop();
            return;
        }

        f.Index = i + 1;
        PassSignal(self, SignalKind.Switch, turn.raycastDirection[i]);
    }

    /// <summary>The signal probe of switches and antennas in one direction: "Hit" to what the rule lets them pass it to.</summary>
    private void PassSignal(SceneObject self, SignalKind kind, Vector3 direction)
    {
        var hit = NeighbourProbe.Cast(self, direction, NeighbourProbe.SignalReach);
        if (hit is not null && SignalRule.SignalTarget(kind, hit) != SignalKind.None)
        {
            Send(hit, requireReceiver: false);
        }
    }

    /// <summary>An antenna takes "Hit": a second one while its own is under way only clears its guard.</summary>
    private void EnterAntenna(Antena antenna)
    {
        if (antenna.checkActive)
        {
            antenna.checkActive = false;
            return;
        }

        antenna.checkActive = true;
        antenna.Engine.Watcher?.SignalReached(antenna.SceneObject, null);
        Push(Kind.Antenna, antenna);
    }

    /// <summary>Phase 0: the group's relay. Phase 1: the probe, a direction a step. Then the animation.</summary>
    private void AntennaStep(int at)
    {
        ref var f = ref _frames[at];
        var antenna = (Antena)f.Piece;
        if (f.Phase == 0)
        {
            f.Phase = 1;
            EnterGroup(antenna.Group());
            return;
        }

        var self = antenna.SceneObject;
        var i = f.Index;
        if (i > 0)
        {
            self.Layer = antenna.layer;
        }

        if (i < antenna.raycastDirection.Length)
        {
            f.Index = i + 1;
            PassSignal(self, SignalKind.Antenna, antenna.raycastDirection[i]);
            return;
        }

        Pop();
        antenna.animat?.Play();
        antenna.checkActive = false;
    }

    private void EnterGroup(AntenasControl group)
    {
        if (group.block)
        {
            return;
        }

        group.block = true;
        var at = Push(Kind.Group, group);
        _frames[at].Antennas = group.FindAntenas();
    }

    private void GroupStep(int at)
    {
        ref var f = ref _frames[at];
        var antennas = f.Antennas!;
        if (f.Index < antennas.Length)
        {
            EnterAntenna(antennas[f.Index++]);
            return;
        }

        var group = (AntenasControl)f.Piece;
        Pop();
        group.block = false;
    }

    /// <summary>
    /// A piece takes its share of wave <paramref name="n"/>: the start piece at once, an antenna whatever its list
    /// holds (its group first), a cable or switch only if its list holds the number.
    /// </summary>
    private void EnterKick(Component piece, int n)
    {
        switch (piece)
        {
            case StartSignal start:
                start.Kick(n);
                break;
            case Antena antenna:
                Push(Kind.Kick, antenna, n);
                break;
            case CableChecker { deleteList: var list } when list.Contains(n):
                Push(Kind.Kick, piece, n);
                break;
            case Switch { deleteList: var list } when list.Contains(n):
                Push(Kind.Kick, piece, n);
                break;
        }
    }

    /// <summary>
    /// One direction of a kick probe: the wave goes on to the first piece the rule lets it reach, each neighbour's
    /// whole share running before the next direction. A kicker whose list holds one entry is about to go, so it fades
    /// the arm of every triple cable it finds that faces it, even in an excluded direction. Then the delete-list rule.
    /// </summary>
    private void KickStep(int at)
    {
        ref var f = ref _frames[at];
        var piece = f.Piece;
        if (piece is Antena antenna && f.Phase == 0)
        {
            f.Phase = 1;
            EnterGroupKick(antenna.Group(), f.Number);
            return;
        }

        var (kind, layer, directions, length, list, exclusion, exclusion2) = piece switch
        {
            CableChecker c => (SignalKind.Cable, c.layer, c.raycastDirection, NeighbourProbe.CableKickReach, c.deleteList, c.blockTriplePieceFade, c.blockTriplePieceFade2),
            Switch s => (SignalKind.Switch, s.layer, s.raycastDirectionKick, NeighbourProbe.SignalReach, s.deleteList, s.blockTriplePieceFade, s.blockTriplePieceFade2),
            _ => KickOf((Antena)piece),
        };
        var self = piece.SceneObject;
        var i = f.Index;
        var n = f.Number;
        if (i > 0)
        {
            self.Layer = layer;
        }

        if (i < directions.Length)
        {
            f.Index = i + 1;
            var d = directions[i];
            var hit = NeighbourProbe.CastOnce(self, d, length);
            if (hit is null)
            {
                return;
            }

            var goOn = !NeighbourProbe.Same(d, exclusion) && !NeighbourProbe.Same(d, exclusion2);
            switch (SignalRule.WaveTarget(kind, hit))
            {
                case SignalKind.Cable:
                    var cable = hit.GetComponent<CableChecker>()!;
                    // Only a triple cable has arms to fade; any other would start a routine that ends at once.
                    if (list.Count == 1 && cable.triple)
                    {
                        piece.StartRoutine(cable.TripleKick(d));
                    }

                    if (goOn)
                    {
                        EnterKick(cable, n);
                    }

                    break;
                case not SignalKind.None when goOn:
                    EnterKick((Component)hit.GetComponent<ISignalPiece>()!, n);
                    break;
            }

            return;
        }

        Pop();
        switch (piece)
        {
            case CableChecker c when NeighbourProbe.DropNumber(list, n):
                c.StartRoutine(c.triple ? c.FadeOut2() : c.FadeOut());
                break;
            case Switch s when NeighbourProbe.DropNumber(list, n):
                s.StartRoutine(s.FadeOut());
                break;
            case Antena a when NeighbourProbe.DropNumber(list, n, keepLast: true):
                a.StartRoutine(a.FadeOut());
                break;
        }
    }

    private static (SignalKind, int, Vector3[], float, List<int>, Vector3, Vector3) KickOf(Antena a) =>
        (SignalKind.Antenna, a.layer, a.raycastDirectionKick, NeighbourProbe.SignalReach, a.deleteList, a.blockTriplePieceFade, a.blockTriplePieceFade2);

    private void EnterGroupKick(AntenasControl group, int n)
    {
        if (group.block2)
        {
            return;
        }

        group.block2 = true;
        var at = Push(Kind.GroupKick, group, n);
        _frames[at].Antennas = group.FindAntenas();
    }

    private void GroupKickStep(int at)
    {
        ref var f = ref _frames[at];
        var antennas = f.Antennas!;
        if (f.Index < antennas.Length)
        {
            EnterKick(antennas[f.Index++], f.Number);
            return;
        }

        var group = (AntenasControl)f.Piece;
        Pop();
        group.block2 = false;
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
