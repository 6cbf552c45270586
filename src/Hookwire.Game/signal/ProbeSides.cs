using System.Diagnostics.CodeAnalysis;
using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// A piece's remembered probe rays, one per direction it looks along, kept on the piece itself: a flood asks every
/// piece's rays in a row, and finding each one by its direction among all the rays its object has cast cost more
/// memory reads than the ray.
/// </summary>
/// <remarks>
/// A slot is trusted only while it holds the direction and the reach asked for, so a piece whose directions change
/// (a switch turned, a board rebuilt) finds its rays again by direction; the memo itself still checks the board
/// around it on every ask.
/// </remarks>
internal struct ProbeSides
{
    // A board piece looks along at most four sides: their memos are kept in the piece itself, so that asking one
    // reads no array of the piece's on the way. Any further directions keep theirs in an array.
    private RayMemo? _side0;
    private RayMemo? _side1;
    private RayMemo? _side2;
    private RayMemo? _side3;
    private RayMemo?[]? _more;

    /// <summary>The memo of <paramref name="prober"/>'s ray along <paramref name="directions"/>[<paramref name="i"/>].</summary>
    public RayMemo Of(SceneObject prober, Vector3[] directions, int i, float length)
    {
        var direction = directions[i];
        ref var slot = ref Slot(i, directions.Length);
        if (slot is { } kept && kept.Direction == direction && kept.Length == length)
        {
            return kept;
        }

        return slot = NeighbourProbe.MemoOf(prober, direction, length);
    }

    [UnscopedRef]
    private ref RayMemo? Slot(int i, int directions)
    {
        switch (i)
        {
            case 0:
                return ref _side0;
            case 1:
                return ref _side1;
            case 2:
                return ref _side2;
            case 3:
                return ref _side3;
            default:
                if (_more is null || _more.Length < directions - 4)
                {
                    var grown = new RayMemo?[Math.Max(directions - 4, 4)];
                    _more?.CopyTo(grown, 0);
                    _more = grown;
                }

                return ref _more[i - 4];
        }
    }
}
