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
    private RayMemo?[]? _memos;

    /// <summary>The memo of <paramref name="prober"/>'s ray along <paramref name="directions"/>[<paramref name="i"/>].</summary>
    public RayMemo Of(SceneObject prober, Vector3[] directions, int i, float length)
    {
        var direction = directions[i];
        var memos = _memos;
        if (memos is not null && i < memos.Length && memos[i] is { } kept && kept.Direction == direction && kept.Length == length)
        {
            return kept;
        }

        if (memos is null || memos.Length < directions.Length)
        {
            var grown = new RayMemo?[Math.Max(directions.Length, 4)];
            memos?.CopyTo(grown, 0);
            _memos = memos = grown;
        }

        return memos[i] = NeighbourProbe.MemoOf(prober, direction, length);
    }
}
