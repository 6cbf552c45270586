using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// The neighbour probe that every piece shares: a ray from the piece along one of its directions that sees only
/// the first thing it touches, the kick probe that carries a removal wave on, and the delete-list rule.
/// </summary>
/// <remarks>
/// A prober stands on <see cref="ProbeLayer"/> while it probes, and the probe mask leaves that layer out, so a
/// piece never finds itself, nor any piece further up the chain of nested probes it is part of: a spread never
/// steps back onto a piece that is still probing. Directions are world directions; only their direction counts.
/// </remarks>
internal static class NeighbourProbe
{
    /// <summary>The layer a piece stands on while its probe is under way.</summary>
    public const int ProbeLayer = 8;

    /// <summary>Every layer but <see cref="ProbeLayer"/>.</summary>
    public const int ProbeMask = -257;

    /// <summary>How far a signal probe, and the kick probes of switches and antennas, reach.</summary>
    public const float SignalReach = 25f;

    /// <summary>
    /// How far a cable's kick probe reaches: further than the signal, so a removal wave also takes pieces that the
    /// signal could not reach from this cable.
    /// </summary>
    public const float CableKickReach = 38f;

    /// <summary>Two directions closer than this (sum of squared differences) are the same direction.</summary>
    public const float SameDirection = 1e-10f;

    /// <summary>
    /// Moves the prober onto the probe layer and casts one ray: the first thing hit, or null. The caller puts the
    /// prober back on its own layer when it has acted on the hit.
    /// </summary>
    public static SceneObject? Cast(SceneObject prober, Vector3 direction, float length)
    {
        prober.Layer = ProbeLayer;
        return prober.Scene.Physics.Raycast(prober.Position, direction, length, ProbeMask, out var hit)
            ? hit.SceneObject
            : null;
    }

    /// <summary>
    /// The signal probe of switches and antennas: "Hit" goes to the first thing along each direction that
    /// <see cref="SignalRule"/> lets a <paramref name="kind"/> pass the signal to.
    /// </summary>
    public static void PassSignal(SceneObject prober, SignalKind kind, int layer, Vector3[] directions)
    {
        for (var i = 0; i < directions.Length; i++)
        {
            var hit = Cast(prober, directions[i], SignalReach);
            if (hit is not null && SignalRule.SignalTarget(kind, hit) != SignalKind.None)
            {
                prober.Scene.Engine.SendMessageUpwards<HitMessage>(hit, requireReceiver: false);
            }

            prober.Layer = layer;
        }
    }

    /// <summary>
    /// A kick probe: passes the removal wave <paramref name="n"/> on to the first piece along each direction that
    /// <see cref="SignalRule"/> lets a <paramref name="kind"/> pass the wave to, each neighbour's whole share of the
    /// wave running before the next direction is probed.
    /// </summary>
    /// <remarks>
    /// A kicker whose list holds one entry is about to go, so it fades the arm of every triple cable it finds that
    /// faces it, even in an excluded direction.
    /// </remarks>
    public static void Kick(
        Component kicker, SignalKind kind, int layer, Vector3[] directions, float length, int n, List<int> deleteList,
        Vector3 exclusion, Vector3 exclusion2)
    {
        var prober = kicker.SceneObject;
        for (var i = 0; i < directions.Length; i++)
        {
            var d = directions[i];
            var hit = Cast(prober, d, length);
            if (hit is not null)
            {
                var goOn = !Same(d, exclusion) && !Same(d, exclusion2);
                switch (SignalRule.WaveTarget(kind, hit))
                {
                    case SignalKind.Cable:
                        var cable = hit.GetComponent<CableChecker>()!;
                        // Only a triple cable has arms to fade; any other would start a routine that ends at once.
                        if (deleteList.Count == 1 && cable.triple)
                        {
                            kicker.StartRoutine(cable.TripleKick(d));
                        }

                        if (goOn)
                        {
                            cable.Kick(n);
                        }

                        break;
                    case not SignalKind.None when goOn:
                        hit.GetComponent<ISignalPiece>()!.Kick(n);
                        break;
                }
            }

            prober.Layer = layer;
        }
    }

    /// <summary>
    /// The delete-list rule at the end of a kick: a piece on several routes loses one <paramref name="n"/>; the wave
    /// of its last number empties the list (an antenna keeps it) and the piece fades.
    /// </summary>
    /// <returns>Whether <paramref name="n"/> was the piece's last number, so that it now fades out.</returns>
    public static bool DropNumber(List<int> deleteList, int n, bool keepLast = false)
    {
        if (deleteList.Count >= 2 && deleteList.Contains(n))
        {
            deleteList.Remove(n);
        }

        if (deleteList.Count != 1 || deleteList[0] != n)
        {
            return false;
        }

        if (!keepLast)
        {
            deleteList.Clear();
        }

        return true;
    }

    /// <summary>Whether a probe direction is an exclusion vector: the wave does not go on that way.</summary>
    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SameDirection;
}
