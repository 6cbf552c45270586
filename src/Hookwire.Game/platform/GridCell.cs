namespace Hookwire.Platform;

/// <summary>
/// The colliders filed under one grid cell, each with a copy of its world bounds, so that a ray crossing the cell
/// turns away the colliders beside it without touching them.
/// </summary>
internal sealed class GridCell
{
    private Entry[] _entries = new Entry[4];

    public int Count { get; private set; }

    /// <summary>Where the cell stands in the grid, while it is filed.</summary>
    public int X { get; set; }

    public int Y { get; set; }

    /// <summary>Goes up with every change to what the cell holds, or to the bounds it keeps.</summary>
    public int Version { get; private set; }

    public ref readonly Entry this[int index] => ref _entries[index];

    public void Add(BoxCollider collider)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, Count * 2);
        }

        _entries[Count++] = new Entry(collider);
        Version++;
    }

    /// <summary>Takes a collider out, keeping the others in their order.</summary>
    public void Remove(BoxCollider collider)
    {
        var at = IndexOf(collider);
        if (at < 0)
        {
            return;
        }

        Count--;
        Array.Copy(_entries, at + 1, _entries, at, Count - at);
        _entries[Count] = default;
        Version++;
    }

    /// <summary>Copies a collider's bounds again after it moved within the same cells.</summary>
    public void Refresh(BoxCollider collider)
    {
        var at = IndexOf(collider);
        if (at >= 0)
        {
            _entries[at] = new Entry(collider);
            Version++;
        }
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, Count);
        Count = 0;
        Version++;
    }

    private int IndexOf(BoxCollider collider)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_entries[i].Collider == collider)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A collider and its world bounds as they were when it was last filed.</summary>
    internal readonly struct Entry
    {
        public Entry(BoxCollider collider)
        {
            Collider = collider;
            MinX = collider.MinX;
            MinY = collider.MinY;
            MinZ = collider.WorldCenter.Z - collider.Half.Z;
            MaxX = collider.MaxX;
            MaxY = collider.MaxY;
            MaxZ = collider.WorldCenter.Z + collider.Half.Z;
        }

        public BoxCollider Collider { get; }

        public float MinX { get; }

        public float MinY { get; }

        public float MinZ { get; }

        public float MaxX { get; }

        public float MaxY { get; }

        public float MaxZ { get; }
    }
}
