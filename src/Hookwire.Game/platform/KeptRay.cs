namespace Hookwire.Platform;

/// <summary>
/// A piece's remembered ray as the piece keeps it (see <see cref="RayMemo"/>), with what the ray met first the last
/// time it was asked, for as long as the world has filed nothing since.
/// </summary>
/// <remarks>
/// A flood asks every piece's rays in a row. While no collider has been filed, moved or removed since the last ask,
/// and the piece stands where it stood, the ray meets what it met then; when that was one collider or none, the
/// answer is read here, in the piece, without touching the memo. The collider's layer and state are still read at
/// every ask, as a fresh ray would read them.
/// </remarks>
internal struct KeptRay
{
    private RayMemo? _memo;
    private BoxCollider? _only;
    private Vector3 _origin;
    private Vector3 _unit;
    private float _distance;
    private long _filing;
    private bool _glanced;

    public readonly RayMemo? Memo => _memo;

    /// <summary>Keeps <paramref name="memo"/> from now on, forgetting what the last one met.</summary>
    public void Keep(RayMemo memo)
    {
        _memo = memo;
        _only = null;
        _glanced = false;
    }

    /// <summary>Whether the last answer still holds, and the ray met at most one collider then.</summary>
    internal readonly bool Holds(long filing, Vector3 origin) => _glanced && _filing == filing && _origin == origin;

    internal readonly BoxCollider? Only => _only;

    internal readonly float Distance => _distance;

    internal readonly Vector3 Unit => _unit;

    /// <summary>Notes what the memo, just found good for <paramref name="origin"/>, met: kept only when it is one collider or none.</summary>
    internal void Glance(RayMemo memo, long filing, Vector3 origin)
    {
        var met = memo.Count;
        _glanced = met <= 1;
        if (!_glanced)
        {
            _only = null;
            return;
        }

        _filing = filing;
        _origin = origin;
        _unit = memo.Unit;
        _only = met == 1 ? memo.Collider(0) : null;
        _distance = met == 1 ? memo.Distance(0) : 0f;
    }
}
