using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>The removal waves: each piece's share of a <c>Kick</c>, and a group relaying one to its antennas.</summary>
internal sealed partial class SignalSpread
{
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
            var (hit, found, cable) = KickProbe(piece, directions, i, length);
            if (hit is null)
            {
                return;
            }

            var goOn = !NeighbourProbe.Same(d, exclusion) && !NeighbourProbe.Same(d, exclusion2);
            switch (SignalRule.WaveTarget(kind, hit))
            {
                case SignalKind.Cable:
                    // Only a triple cable has arms to fade; any other would start a routine that ends at once.
                    if (list.Count == 1 && cable!.triple)
                    {
                        piece.StartRoutine(cable.TripleKick(d));
                    }

                    if (goOn)
                    {
                        EnterKick(cable!, n);
                    }

                    break;
                case not SignalKind.None when goOn:
                    EnterKick((Component)found!, n);
                    break;
            }

            return;
        }

        Pop();

        // A piece that goes fades out from its own steps, as FadeOut would: a wave makes no routine object per piece.
        switch (piece)
        {
            case CableChecker c when NeighbourProbe.DropNumber(list, n):
                if (c.triple)
                {
                    c.StartRoutine(c.FadeOut2());
                }
                else
                {
                    c.Scene.Routines.Start(c, c, PieceSteps.Fade);
                }

                break;
            case Switch s when NeighbourProbe.DropNumber(list, n):
                s.Scene.Routines.Start(s, s, PieceSteps.Fade);
                break;
            case Antena a when NeighbourProbe.DropNumber(list, n, keepLast: true):
                a.Scene.Routines.Start(a, a, PieceSteps.Fade);
                break;
        }
    }

    /// <summary>The kick probe along direction <paramref name="i"/>, from the sides the piece keeps for its kicks.</summary>
    private static NeighbourTable.Neighbour KickProbe(Component piece, Vector3[] directions, int i, float length) => piece switch
    {
        CableChecker c => NeighbourProbe.CastForPiece(c.SceneObject, ref c.kickSides, directions, i, length),
        Switch s => NeighbourProbe.CastForPiece(s.SceneObject, ref s.kickSides, directions, i, length),
        _ => NeighbourProbe.CastForPiece(piece.SceneObject, ref ((Antena)piece).kickSides, directions, i, length),
    };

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
}
