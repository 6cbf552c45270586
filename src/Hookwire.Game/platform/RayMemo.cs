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
    private BoxCollider[] _colliders = new BoxCollider[2];
    private float[] _distances = new float[2];
    private GridCell[] _cells = new GridCell[2];
    private int[] _versions = new int[2];
    private int _cellCount;

    public RayMemo(Vector3 direction, float length)
    {
        Direction = direction;
        Length = length;
    }

    public Vector3 Direction { get; }

    public float Length { get; }

    public Vector3 Origin { get; private set; }

    public bool Filled { get; private set; }

    /// <summary>The ray crossed a cell that held nothing: a collider filed there later would be missed.</summary>
    public bool CrossedEmpty { get; private set; }

    /// <summary>The world's count of cells made and of changes to its large colliders, when the memo was filled.</summary>
    public long CellsMade { get; private set; }

    public int LargeVersion { get; private set; }

    /// <summary>The world's filing version when the memo was last found good.</summary>
    public long FilingVersion { get; set; } = -1;

    public int Count { get; private set; }

    public BoxCollider Collider(int i) => _colliders[i];

    public float Distance(int i) => _distances[i];

    public void Start(Vector3 origin, long cellsMade, int largeVersion)
    {
        Origin = origin;
        CellsMade = cellsMade;
        LargeVersion = largeVersion;
        Count = 0;
        _cellCount = 0;
        CrossedEmpty = false;
        Filled = true;
    }

    public void Add(BoxCollider collider, float distance)
    {
        if (Count == _colliders.Length)
        {
            Array.Resize(ref _colliders, Count * 2);
            Array.Resize(ref _distances, Count * 2);
        }

        _colliders[Count] = collider;
        _distances[Count++] = distance;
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
}
