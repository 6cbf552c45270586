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
    // A board piece looks along at most four sides: their rays are kept in the piece itself, so that asking one
    // reads no array of the piece's on the way. Any further directions keep theirs in an array.
    private KeptRay _side0;
    private KeptRay _side1;
    private KeptRay _side2;
    private KeptRay _side3;
    private KeptRay[]? _more;

    /// <summary>The kept ray of <paramref name="prober"/> along <paramref name="directions"/>[<paramref name="i"/>].</summary>
    [UnscopedRef]
    public ref KeptRay Of(SceneObject prober, Vector3[] directions, int i, float length)
    {
        var direction = directions[i];
        ref var side = ref Side(i, directions.Length);
        if (side.Memo is not { } kept || kept.Direction != direction || kept.Length != length)
        {
            side.Keep(NeighbourProbe.MemoOf(prober, direction, length));
        }

        return ref side;
    }

    [UnscopedRef]
    private ref KeptRay Side(int i, int directions)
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
                    var grown = new KeptRay[Math.Max(directions - 4, 4)];
                    _more?.CopyTo(grown, 0);
                    _more = grown;
                }

                return ref _more[i - 4];
        }
    }
}
