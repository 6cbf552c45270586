namespace Hookwire.Platform;

/// <summary>
/// What one ray of a piece that does not move crosses: every collider its line meets within its length, at what
/// distance, whatever its layer or state, and the grid cells it crossed, each as it stood. Asked again, the world
/// only picks among these colliders by the layer mask and their state now, as long as no crossed cell has changed.
/// </summary>
/// <remarks>
/// Boards keep their pieces where they are, so their probes ask the same rays over and over; bars and blocks that
/// move change only the cells they pass through, which then make the rays that cross them look again.
/// </remarks>
internal sealed class RayMemo
{
    // The nearest collider is kept in the memo itself, the others in order behind it: on a board a probe's ray meets
    // one piece, and a flood asks ten thousand rays in a row, so each one asked should touch as little memory as it
    // can.
    private BoxCollider? _first;
    private float _firstDistance;
    private Met[] _more = [];
    private GridCell[] _cells = new GridCell[2];
    private int[] _versions = new int[2];
    private int _cellCount;

    public RayMemo(Vector3 direction, float length)
    {
        Direction = direction;
        Length = length;
        var lengthSquared = direction.LengthSquared();
        IsRay = lengthSquared != 0f && float.IsFinite(lengthSquared) && length > 0f && float.IsFinite(length);
        Unit = IsRay ? direction / MathF.Sqrt(lengthSquared) : default;
    }

    public Vector3 Direction { get; }

    public float Length { get; }

    /// <summary>Whether the direction and length make a ray at all: a zero or endless one hits nothing.</summary>
    public bool IsRay { get; }

    /// <summary>The direction at unit length.</summary>
    public Vector3 Unit { get; }

    public Vector3 Origin { get; private set; }

    public bool Filled { get; private set; }

    /// <summary>The ray crossed a cell that held nothing: a collider filed there later would be missed.</summary>
    public bool CrossedEmpty { get; private set; }

    /// <summary>The world's count of cells made and of changes to its large colliders, when the memo was filled.</summary>
    public long CellsMade { get; private set; }

    public int LargeVersion { get; private set; }

    /// <summary>The world's filing version when the memo was last found good.</summary>
    public long FilingVersion { get; set; } = -1;

    /// <summary>How many colliders the line meets; they are numbered nearest first, and of two as near the one made first.</summary>
    public int Count { get; private set; }

    public BoxCollider Collider(int i) => i == 0 ? _first! : _more[i - 1].Collider;

    public float Distance(int i) => i == 0 ? _firstDistance : _more[i - 1].Distance;

    public void Start(Vector3 origin, long cellsMade, int largeVersion)
    {
        Origin = origin;
        CellsMade = cellsMade;
        LargeVersion = largeVersion;
        Count = 0;
        _first = null;
        Array.Clear(_more);
        _cellCount = 0;
        CrossedEmpty = false;
        Filled = true;
    }

    /// <summary>Files a collider the line meets at <paramref name="distance"/> in its place in the order.</summary>
    public void Add(BoxCollider collider, float distance)
    {
        if (Count == 0)
        {
            (_first, _firstDistance) = (collider, distance);
            Count = 1;
            return;
        }

        if (Count - 1 == _more.Length)
        {
            Array.Resize(ref _more, Math.Max(2, _more.Length * 2));
        }

        var met = new Met(collider, distance);
        if (Before(met, new Met(_first!, _firstDistance)))
        {
            (met, _first, _firstDistance) = (new Met(_first!, _firstDistance), collider, distance);
        }

        var at = Count - 1;
        while (at > 0 && Before(met, _more[at - 1]))
        {
            _more[at] = _more[at - 1];
            at--;
        }

        _more[at] = met;
        Count++;
    }

    public void Crossed(GridCell? cell)
    {
        if (cell is null)
        {
            CrossedEmpty = true;
            return;
        }

        if (_cellCount == _cells.Length)
        {
            Array.Resize(ref _cells, _cellCount * 2);
            Array.Resize(ref _versions, _cellCount * 2);
        }

        _cells[_cellCount] = cell;
        _versions[_cellCount++] = cell.Version;
    }

    /// <summary>Whether every crossed cell still holds what it held.</summary>
    public bool CellsUnchanged()
    {
        for (var i = 0; i < _cellCount; i++)
        {
            if (_cells[i].Version != _versions[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The order of a fresh ray's pick: the nearer first, and of two as near the one made first.</summary>
    private static bool Before(Met a, Met b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);

    private readonly record struct Met(BoxCollider Collider, float Distance);
}
