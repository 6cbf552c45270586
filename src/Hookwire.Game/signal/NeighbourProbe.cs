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
    /// prober back on its own layer when it has acted on the hit. The ray is remembered: a signal probe asks the same
    /// rays at every press.
    /// </summary>
    public static SceneObject? Cast(SceneObject prober, Vector3 direction, float length)
    {
        prober.Layer = ProbeLayer;
        return prober.Scene.Physics.Raycast(MemoOf(prober, direction, length), prober.Position, ProbeMask, out var hit)
            ? hit.SceneObject
            : null;
    }

    /// <summary>
    /// As <see cref="Cast(SceneObject, Vector3, float)"/>, along a direction of the piece's own, answered from the
    /// board's neighbour table: a flood and a wave ask the same sides at every press and kick.
    /// </summary>
    public static SceneObject? Cast(SceneObject prober, ref ProbeSides sides, Vector3[] directions, int i, float length)
    {
        prober.Layer = ProbeLayer;
        return NeighbourTable.Current.Find(prober, ref sides, directions, i, length, ProbeMask);
    }

    /// <summary>As <see cref="Cast(SceneObject, ref ProbeSides, Vector3[], int, float)"/>, with the pieces on what it touched.</summary>
    public static NeighbourTable.Neighbour CastForPiece(SceneObject prober, ref ProbeSides sides, Vector3[] directions, int i, float length)
    {
        prober.Layer = ProbeLayer;
        return NeighbourTable.Current.FindPiece(prober, ref sides, directions, i, length, ProbeMask);
    }

    /// <summary>
    /// Looks up the piece's neighbours along all of <paramref name="directions"/> ahead of its first probe, without a
    /// probe's change of layer: the table then answers the first press or kick of a loaded board as it answers the
    /// later ones.
    /// </summary>
    public static void Learn(SceneObject prober, ref ProbeSides sides, Vector3[] directions, float length) =>
        NeighbourTable.Current.Learn(prober, ref sides, directions, length);

    /// <summary>The piece's remembered ray in this direction and of this length: pieces probe the same few rays again and again.</summary>
    internal static RayMemo MemoOf(SceneObject prober, Vector3 direction, float length)
    {
        var memos = prober.RayMemos ??= [];
        for (var i = 0; i < memos.Count; i++)
        {
            var memo = memos[i];
            if (memo.Direction == direction && memo.Length == length)
            {
                return memo;
            }
        }

        var made = new RayMemo(direction, length);
        memos.Add(made);
        return made;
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
