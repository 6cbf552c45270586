using System.Runtime.InteropServices;

namespace Hookwire.Platform;

/// <summary>
/// The colliders of one scene: ray queries and trigger contacts over a uniform grid in the x–y plane.
/// </summary>
/// <remarks>
/// Colliders are filed under the grid cells their world bounds cover, each cell keeping a copy of those bounds, and
/// re-filed lazily when their transform changes. A ray walks the cells it crosses in order and stops as soon as the
/// nearest hit lies before the next cell, so a query costs the same on a board of ten pieces or ten thousand.
/// Colliders spanning very many cells (a fader's screen-sized box) are kept in a short list that every query also
/// tests.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Grid cell edge in world units: about one board piece and its gap.</summary>
    public const float CellSize = 32f;

    private const int LargeColliderCells = 64;

    private readonly Engine _engine;
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<BoxCollider> _triggers = [];
    private readonly List<BoxCollider> _dirty = [];
    private readonly List<BoxCollider> _large = [];
    private readonly Dictionary<long, GridCell> _cells = [];

    // An emptied cell waits under its own place for the next collider there, with the room it grew to: a cell handed
    // to another place would have to grow again wherever bars crowd, on every load of the level.
    private readonly Dictionary<long, GridCell> _spareCells = [];

    // A board is bounded: over the cells that have been filed, up to MaxDenseCells of them, each cell is found by
    // its place in an array instead of by hashing. The table stays the record; the array mirrors what it holds there.
    private const int MaxDenseCells = 1 << 16;
    private GridCell?[] _dense = [];
    private int _denseX0;
    private int _denseY0;
    private int _denseWidth;
    private int _denseHeight;
    private HashSet<long> _overlaps = [];
    private HashSet<long> _overlapsNext = [];
    private readonly List<(BoxCollider Trigger, BoxCollider Other)> _begins = [];
    private readonly List<BoxCollider> _scratch = [];
    private int _stamp;

    // What a remembered ray checks before it trusts itself (see RayMemo).
    private long _cellsMade;
    private int _largeVersion;

    // Goes up with any change to what any cell holds: while it stands, no remembered ray needs to look at its cells.
    private long _filingVersion;

    // The cells that have held a collider since the world was last emptied: a ray that leaves them meets nothing more.
    private int _filedX0 = int.MaxValue;
    private int _filedX1 = int.MinValue;
    private int _filedY0 = int.MaxValue;
    private int _filedY1 = int.MinValue;

    /// <summary>Reports of one trigger come by the other collider's creation; a collider meets a trigger once a step.</summary>
    private static readonly Comparison<(BoxCollider Trigger, BoxCollider Other)> ByOther = static (a, b) => a.Other.Id.CompareTo(b.Other.Id);

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>
    /// Whether ray queries see trigger colliders. Off by default: rays pass through killers and sensors, so they never
    /// stand first on a probe's way.
    /// </summary>
    public bool RaysHitTriggers { get; set; }

    public int ColliderCount => _colliders.Count;

    internal void Register(BoxCollider collider)
    {
        collider.World = this;
        collider.Id = _colliders.Count;
        _colliders.Add(collider);
        collider.BoundsDirty = true;
        _dirty.Add(collider);
        OnTriggerChanged(collider);
    }

    internal void MarkDirty(BoxCollider collider) => _dirty.Add(collider);

    internal void OnTriggerChanged(BoxCollider collider)
    {
        if (collider.IsTrigger)
        {
            if (!_triggers.Contains(collider))
            {
                // Keep triggers in creation order, so reports come in a fixed order.
                var at = _triggers.FindIndex(t => t.Id > collider.Id);
                _triggers.Insert(at < 0 ? _triggers.Count : at, collider);
            }
        }
        else
        {
            _triggers.Remove(collider);
        }
    }

    /// <summary>
    /// Casts a ray and returns the nearest hit among active, enabled colliders whose layer is in the mask.
    /// </summary>
    /// <param name="origin">World start point.</param>
    /// <param name="direction">World direction; only its direction counts. A zero vector hits nothing.</param>
    /// <param name="length">How far the ray reaches, in world units; a ray of no length, or of no finite one, hits nothing.</param>
    /// <param name="layerMask">Bit n set: colliders on layer n can be hit.</param>
    /// <param name="hit">The nearest hit, when there is one.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, float length, int layerMask, out RayHit hit) =>
        Raycast(origin, direction, length, layerMask, RaysHitTriggers, out hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, int, out RayHit)"/>, choosing whether triggers count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float length, int layerMask, bool hitTriggers, out RayHit hit)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared == 0f || !float.IsFinite(lengthSquared) || !(length > 0f) || !float.IsFinite(length)
            || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            return false;
        }

        Flush();
        var dir = direction / MathF.Sqrt(lengthSquared);
        var ray = new RaySegment(origin, dir, length);
        var stamp = ++_stamp;
        BoxCollider? best = null;
        var bestT = length;

        for (var i = 0; i < _large.Count; i++)
        {
            var large = _large[i];
            if (ray.MayReach(new GridCell.Entry(large), bestT))
            {
                Test(large, in ray, layerMask, hitTriggers, stamp, ref best, ref bestT);
            }
        }

        // Walk the grid cells along the ray's x–y shadow.
        var walk = new CellWalk(origin, dir, Cell(origin.X), Cell(origin.Y), CellSize);
        do
        {
            // Past the filed cells, and heading further away on either axis: nothing is left to meet.
            if (walk.Left(_filedX0, _filedX1, _filedY0, _filedY1))
            {
                break;
            }

            if (CellAt(walk.X, walk.Y) is { } cell)
            {
                for (var i = 0; i < cell.Count; i++)
                {
                    // Most colliders in a crossed cell lie beside the ray: their bounds, kept in the cell, turn them
                    // away before the collider itself is looked at.
                    ref readonly var entry = ref cell[i];
                    if (ray.MayReach(in entry, bestT))
                    {
                        Test(entry.Collider, in ray, layerMask, hitTriggers, stamp, ref best, ref bestT);
                    }
                }
            }
        }
        while (walk.Next(bestT));

        if (best is null)
        {
            return false;
        }

        hit = new RayHit(best, bestT, origin + (dir * bestT));
        return true;
    }

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, float, int, out RayHit)"/>, for a ray asked again and again (a piece's
    /// probe): the colliders its line meets are looked up once and kept in <paramref name="memo"/> until a cell it
    /// crosses changes; each call picks among them by the mask and their state now.
    /// </summary>
    internal bool Raycast(RayMemo memo, Vector3 origin, int layerMask, out RayHit hit)
    {
        hit = default;
        var direction = memo.Direction;
        var length = memo.Length;
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared == 0f || !float.IsFinite(lengthSquared) || !(length > 0f) || !float.IsFinite(length)
            || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            return false;
        }

        Flush();
        if (!memo.Filled || memo.Origin != origin
            || (memo.FilingVersion != _filingVersion
                && (memo.LargeVersion != _largeVersion || (memo.CrossedEmpty && memo.CellsMade != _cellsMade) || !memo.CellsUnchanged())))
        {
            Remember(memo, origin);
        }

        memo.FilingVersion = _filingVersion;

        // The same pick as a fresh ray's: the nearest, and of two as near the one made first.
        var hitTriggers = RaysHitTriggers;
        BoxCollider? best = null;
        var bestT = length;
        for (var i = 0; i < memo.Count; i++)
        {
            var c = memo.Collider(i);
            if ((c.IsTrigger && !hitTriggers) || ((layerMask >> c.SceneObject.Layer) & 1) == 0 || !c.IsQueryable)
            {
                continue;
            }

            var t = memo.Distance(i);
            if (t < bestT || (t == bestT && best is null) || (t == bestT && c.Id < best!.Id))
            {
                best = c;
                bestT = t;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RayHit(best, bestT, origin + (direction / MathF.Sqrt(lengthSquared) * bestT));
        return true;
    }

    /// <summary>Walks the ray's cells as a fresh ray does, to its whole length, keeping every collider its line meets.</summary>
    private void Remember(RayMemo memo, Vector3 origin)
    {
        var length = memo.Length;
        var dir = memo.Direction / MathF.Sqrt(memo.Direction.LengthSquared());
        var ray = new RaySegment(origin, dir, length);
        var stamp = ++_stamp;
        memo.Start(origin, _cellsMade, _largeVersion);
        for (var i = 0; i < _large.Count; i++)
        {
            if (ray.MayReach(new GridCell.Entry(_large[i]), length))
            {
                Keep(memo, _large[i], in ray, length, stamp);
            }
        }

        var walk = new CellWalk(origin, dir, Cell(origin.X), Cell(origin.Y), CellSize);
        do
        {
            if (walk.Left(_filedX0, _filedX1, _filedY0, _filedY1))
            {
                // Beyond every filed cell: a collider filed out here later makes a new cell, which the memo sees.
                memo.Crossed(null);
                break;
            }

            var cell = CellAt(walk.X, walk.Y);
            memo.Crossed(cell);
            if (cell is not null)
            {
                for (var i = 0; i < cell.Count; i++)
                {
                    ref readonly var entry = ref cell[i];
                    if (ray.MayReach(in entry, length))
                    {
                        Keep(memo, entry.Collider, in ray, length, stamp);
                    }
                }
            }
        }
        while (walk.Next(length));
    }

    private static void Keep(RayMemo memo, BoxCollider c, in RaySegment ray, float length, int stamp)
    {
        if (c.QueryStamp == stamp)
        {
            return;
        }

        c.QueryStamp = stamp;
        var t = c.IntersectRay(ray.Origin, ray.Direction);
        if (t >= 0f && t <= length)
        {
            memo.Add(c, t);
        }
    }

    private static void Test(BoxCollider c, in RaySegment ray, int mask, bool hitTriggers, int stamp, ref BoxCollider? best, ref float bestT)
    {
        if (c.QueryStamp == stamp)
        {
            return;
        }

        c.QueryStamp = stamp;
        if ((c.IsTrigger && !hitTriggers) || ((mask >> c.SceneObject.Layer) & 1) == 0 || !c.IsQueryable)
        {
            return;
        }

        var t = c.IntersectRay(ray.Origin, ray.Direction);
        if (t >= 0f && (t < bestT || (t == bestT && best is null) || (t == bestT && c.Id < best!.Id)))
        {
            best = c;
            bestT = t;
        }
    }

    /// <summary>
    /// After a physics step: reports each collider that began to overlap a trigger since the last step, once per
    /// pair, to the components on the trigger's object. A pending report whose collider was switched off, or whose
    /// object went inactive, by an earlier report is dropped.
    /// </summary>
    internal void ReportContacts()
    {
        FindBegins();
        for (var i = 0; i < _begins.Count; i++)
        {
            var (trigger, other) = _begins[i];
            if (!trigger.IsQueryable || !other.IsQueryable)
            {
                continue;
            }

            var components = trigger.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component.IsLive)
                {
                    _engine.CallTrigger(component, other);
                }

                if (!other.IsQueryable || !trigger.IsQueryable)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Takes every overlap that stands now as begun, without reporting it: a scene put back into a state it was in
    /// before (a copy of a board) must not feel the contacts it already had as new ones.
    /// </summary>
    /// <remarks>Overlaps that end later, and new ones, are reported as usual from the next physics step on.</remarks>
    public void AcceptContacts()
    {
        FindBegins();
        _begins.Clear();
    }

    /// <summary>Files the pairs that overlap now and lists, in report order, those that did not overlap before.</summary>
    private void FindBegins()
    {
        Flush();
        _begins.Clear();
        _overlapsNext.Clear();
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (!trigger.IsQueryable || trigger.Degenerate)
            {
                continue;
            }

            var firstBegin = _begins.Count;
            Gather(trigger.MinX, trigger.MinY, trigger.MaxX, trigger.MaxY, _scratch);
            for (var i = 0; i < _scratch.Count; i++)
            {
                var other = _scratch[i];
                if (other == trigger || other.SceneObject == trigger.SceneObject || !other.IsQueryable
                    || !BoxCollider.Overlaps(trigger, other))
                {
                    continue;
                }

                var key = ((long)trigger.Id << 32) | (uint)other.Id;
                _overlapsNext.Add(key);
                if (!_overlaps.Contains(key))
                {
                    _begins.Add((trigger, other));
                }
            }

            // Report in a fixed order whatever the grid's filing order: by collider creation. A span sorted with a
            // cached comparison allocates nothing; a list sorted with a comparer object makes a delegate each time.
            if (_begins.Count - firstBegin > 1)
            {
                CollectionsMarshal.AsSpan(_begins)[firstBegin..].Sort(ByOther);
            }
        }

        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
    }

    /// <summary>
    /// Empties the world for the next scene, keeping what its storage has grown to: the next level's colliders, cells
    /// and contacts fit without allocating. The colliders of the scene that leaves are cut off, so nothing they do
    /// later reaches the next scene's grid.
    /// </summary>
    internal void Clear()
    {
        foreach (var collider in _colliders)
        {
            collider.World = null;
        }

        foreach (var (key, cell) in _cells)
        {
            cell.Clear();
            _spareCells[key] = cell;
        }

        _colliders.Clear();
        _triggers.Clear();
        _cells.Clear();
        Array.Clear(_dense);
        _large.Clear();
        _largeVersion++;
        _filingVersion++;
        _dirty.Clear();
        _overlaps.Clear();
        _overlapsNext.Clear();
        _begins.Clear();
        _scratch.Clear();
        (_filedX0, _filedX1, _filedY0, _filedY1) = (int.MaxValue, int.MinValue, int.MaxValue, int.MinValue);
        RaysHitTriggers = false;
    }

    private void Gather(float minX, float minY, float maxX, float maxY, List<BoxCollider> into)
    {
        into.Clear();
        var stamp = ++_stamp;
        for (var i = 0; i < _large.Count; i++)
        {
            _large[i].QueryStamp = stamp;
            into.Add(_large[i]);
        }

        int x0 = Cell(minX), x1 = Cell(maxX), y0 = Cell(minY), y1 = Cell(maxY);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (CellAt(x, y) is not { } cell)
                {
                    continue;
                }

                for (var i = 0; i < cell.Count; i++)
                {
                    var c = cell[i].Collider;
                    if (c.QueryStamp != stamp)
                    {
                        c.QueryStamp = stamp;
                        into.Add(c);
                    }
                }
            }
        }
    }

    /// <summary>Re-files every collider whose transform changed since the last query.</summary>
    private void Flush()
    {
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (!c.BoundsDirty)
            {
                continue;
            }

            c.RefreshBounds();
            Refile(c);
        }

        _dirty.Clear();
    }

    private void Refile(BoxCollider c)
    {
        _filingVersion++;
        int x0 = Cell(c.MinX), x1 = Cell(c.MaxX), y0 = Cell(c.MinY), y1 = Cell(c.MaxY);
        if (c.CellsValid && x0 == c.CellX0 && x1 == c.CellX1 && y0 == c.CellY0 && y1 == c.CellY1)
        {
            if (c.InLargeList)
            {
                _largeVersion++;
            }

            // Same cells: only the bounds the cells keep need to follow.
            for (var x = x0; x <= x1 && !c.InLargeList; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    if (CellAt(x, y) is { } cell)
                    {
                        cell.Refresh(c);
                    }
                }
            }

            return;
        }

        Unfile(c);
        c.CellX0 = x0;
        c.CellX1 = x1;
        c.CellY0 = y0;
        c.CellY1 = y1;
        c.CellsValid = true;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > LargeColliderCells)
        {
            c.InLargeList = true;
            _large.Add(c);
            _largeVersion++;
            return;
        }

        (_filedX0, _filedX1) = (Math.Min(_filedX0, x0), Math.Max(_filedX1, x1));
        (_filedY0, _filedY1) = (Math.Min(_filedY0, y0), Math.Max(_filedY1, y1));
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                var key = Key(x, y);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    if (!_spareCells.Remove(key, out cell))
                    {
                        // A new place: both tables make room for every cell there is, so that cells going back and
                        // forth between them never grow either.
                        cell = new GridCell();
                        var known = _cells.Count + _spareCells.Count + 1;
                        _cells.EnsureCapacity(known);
                        _spareCells.EnsureCapacity(known);
                    }

                    (cell.X, cell.Y) = (x, y);
                    _cells[key] = cell;
                    _cellsMade++;
                    Mirror(x, y, cell);
                }

                cell.Add(c);
            }
        }
    }

    private void Unfile(BoxCollider c)
    {
        _filingVersion++;
        if (!c.CellsValid)
        {
            return;
        }

        if (c.InLargeList)
        {
            _large.Remove(c);
            _largeVersion++;
            c.InLargeList = false;
        }
        else
        {
            for (var x = c.CellX0; x <= c.CellX1; x++)
            {
                for (var y = c.CellY0; y <= c.CellY1; y++)
                {
                    var key = Key(x, y);
                    if (_cells.TryGetValue(key, out var cell))
                    {
                        cell.Remove(c);
                        if (cell.Count == 0)
                        {
                            _cells.Remove(key);
                            Mirror(x, y, null);
                            _spareCells[key] = cell;
                        }
                    }
                }
            }
        }

        c.CellsValid = false;
    }

    /// <summary>The cell at column <paramref name="x"/>, row <paramref name="y"/>, or null where nothing is filed.</summary>
    private GridCell? CellAt(int x, int y)
    {
        var dx = x - _denseX0;
        var dy = y - _denseY0;
        if ((uint)dx < (uint)_denseWidth && (uint)dy < (uint)_denseHeight)
        {
            return _dense[(dy * _denseWidth) + dx];
        }

        return _cells.TryGetValue(Key(x, y), out var cell) ? cell : null;
    }

    /// <summary>
    /// Keeps the array in step with the table for one cell; a cell made outside it widens the array to every filed
    /// cell, while they are few enough.
    /// </summary>
    private void Mirror(int x, int y, GridCell? cell)
    {
        var dx = x - _denseX0;
        var dy = y - _denseY0;
        if ((uint)dx < (uint)_denseWidth && (uint)dy < (uint)_denseHeight)
        {
            _dense[(dy * _denseWidth) + dx] = cell;
            return;
        }

        if (cell is null)
        {
            return;
        }

        // The filed bounds already take this cell in; leave room around them for bars and blocks that move out.
        const int Margin = 4;
        var width = (long)_filedX1 - _filedX0 + 1 + (2 * Margin);
        var height = (long)_filedY1 - _filedY0 + 1 + (2 * Margin);
        if (width * height > MaxDenseCells)
        {
            return;
        }

        _denseX0 = _filedX0 - Margin;
        _denseY0 = _filedY0 - Margin;
        _denseWidth = (int)width;
        _denseHeight = (int)height;
        if (_dense.Length < width * height)
        {
            _dense = new GridCell?[width * height];
        }
        else
        {
            Array.Clear(_dense);
        }

        foreach (var filed in _cells.Values)
        {
            var fx = filed.X - _denseX0;
            var fy = filed.Y - _denseY0;
            if ((uint)fx < (uint)_denseWidth && (uint)fy < (uint)_denseHeight)
            {
                _dense[(fy * _denseWidth) + fx] = filed;
            }
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / CellSize);

    /// <summary>
    /// A cell's key. The table hashes a long by folding its halves together, so x is scrambled first (an odd
    /// multiplier keeps keys distinct): with x and y as they are, every cell of a board's diagonal shared a bucket
    /// and a lookup walked a chain as long as the board.
    /// </summary>
    private static long Key(int x, int y) => ((long)(x * -1640531535) << 32) | (uint)y;

}
