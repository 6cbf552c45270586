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
    private readonly Stack<GridCell> _cellPool = new();
    private HashSet<long> _overlaps = [];
    private HashSet<long> _overlapsNext = [];
    private readonly List<(BoxCollider Trigger, BoxCollider Other)> _begins = [];
    private readonly List<BoxCollider> _scratch = [];
    private int _stamp;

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

        // Walk the grid cells along the ray's x–y shadow (a 2D DDA).
        var cx = Cell(origin.X);
        var cy = Cell(origin.Y);
        var planar = new Vector2(dir.X, dir.Y);
        var stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        var stepY = dir.Y > 0f ? 1 : dir.Y < 0f ? -1 : 0;
        var tMaxX = stepX == 0 ? float.PositiveInfinity : (((cx + (stepX > 0 ? 1 : 0)) * CellSize) - origin.X) / dir.X;
        var tMaxY = stepY == 0 ? float.PositiveInfinity : (((cy + (stepY > 0 ? 1 : 0)) * CellSize) - origin.Y) / dir.Y;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        var tDeltaY = stepY == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Y);
        var planarOnly = planar == Vector2.Zero;

        while (true)
        {
            // Past the filed cells, and heading further away on either axis: nothing is left to meet.
            if ((cx > _filedX1 && stepX >= 0) || (cx < _filedX0 && stepX <= 0)
                || (cy > _filedY1 && stepY >= 0) || (cy < _filedY0 && stepY <= 0))
            {
                break;
            }

            if (_cells.TryGetValue(Key(cx, cy), out var cell))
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

            var tNext = MathF.Min(tMaxX, tMaxY);
            if (planarOnly || tNext > bestT)
            {
                break;
            }

            if (tMaxX < tMaxY)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cy += stepY;
                tMaxY += tDeltaY;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RayHit(best, bestT, origin + (dir * bestT));
        return true;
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

        foreach (var cell in _cells.Values)
        {
            cell.Clear();
            _cellPool.Push(cell);
        }

        _colliders.Clear();
        _triggers.Clear();
        _cells.Clear();
        _large.Clear();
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
                if (!_cells.TryGetValue(Key(x, y), out var cell))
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
        int x0 = Cell(c.MinX), x1 = Cell(c.MaxX), y0 = Cell(c.MinY), y1 = Cell(c.MaxY);
        if (c.CellsValid && x0 == c.CellX0 && x1 == c.CellX1 && y0 == c.CellY0 && y1 == c.CellY1)
        {
            // Same cells: only the bounds the cells keep need to follow.
            for (var x = x0; x <= x1 && !c.InLargeList; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    if (_cells.TryGetValue(Key(x, y), out var cell))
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
                    cell = _cellPool.Count > 0 ? _cellPool.Pop() : new GridCell();
                    _cells[key] = cell;
                }

                cell.Add(c);
            }
        }
    }

    private void Unfile(BoxCollider c)
    {
        if (!c.CellsValid)
        {
            return;
        }

        if (c.InLargeList)
        {
            _large.Remove(c);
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
                            _cellPool.Push(cell);
                        }
                    }
                }
            }
        }

        c.CellsValid = false;
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / CellSize);

    /// <summary>
    /// A cell's key. The table hashes a long by folding its halves together, so x is scrambled first (an odd
    /// multiplier keeps keys distinct): with x and y as they are, every cell of a board's diagonal shared a bucket
    /// and a lookup walked a chain as long as the board.
    /// </summary>
    private static long Key(int x, int y) => ((long)(x * -1640531535) << 32) | (uint)y;

}
