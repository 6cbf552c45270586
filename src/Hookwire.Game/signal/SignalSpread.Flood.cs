using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>The flood: "Hit" on its way up the tree, and the probes of the start piece, cables, switches, antennas and groups.</summary>
internal sealed partial class SignalSpread
{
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
        RoutineHandle handle;
        if (next is IGuardedPiece and ITimedSteps steps)
        {
            // A cable's or switch's "Hit" routine, run from the piece itself: the same steps, waits and place in the
            // order as the routine its Hit answers, without a routine object for each "Hit" of a flood.
            handle = next.Scene.Routines.Start(next, steps, PieceSteps.Hit);
        }
        else if (HitMessage.Deliver(next) is { } routine)
        {
            handle = next.StartRoutine(routine);
        }
        else
        {
            _expected = null;
            return;
        }

        if (_depth > depth && _frames[depth].Kind == Kind.Probe && _frames[depth].Piece == next)
        {
            // The probe runs after its routine's first step: a fault in it ends that routine.
            _frames[depth].Routine = handle;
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

        var hit = NeighbourProbe.Cast(self, ref start.sides, start.raycastDirection, f.Index++, NeighbourProbe.SignalReach);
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
            var hit = NeighbourProbe.Cast(self, ref cable.sides, cable.raycastDirection, i, NeighbourProbe.SignalReach);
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
        PassSignal(self, SignalKind.Switch, ref turn.sides, turn.raycastDirection, i);
    }

    /// <summary>The signal probe of switches and antennas in one direction: "Hit" to what the rule lets them pass it to.</summary>
    private void PassSignal(SceneObject self, SignalKind kind, ref ProbeSides sides, Vector3[] directions, int i)
    {
        var hit = NeighbourProbe.Cast(self, ref sides, directions, i, NeighbourProbe.SignalReach);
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
            PassSignal(self, SignalKind.Antenna, ref antenna.sides, antenna.raycastDirection, i);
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
}
