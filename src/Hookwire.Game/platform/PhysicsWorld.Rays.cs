namespace Hookwire.Platform;

/// <summary>Ray queries: a walk over the cells a ray crosses, and the rays a piece asks again and again.</summary>
internal sealed partial class PhysicsWorld
{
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
        if (!memo.IsRay || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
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

        // The memo keeps its colliders in the order of a fresh ray's pick (the nearest, and of two as near the one
        // made first), so the first one that counts now is the hit.
        var hitTriggers = RaysHitTriggers;
        for (var i = 0; i < memo.Count; i++)
        {
            var c = memo.Collider(i);
            if ((c.IsTrigger && !hitTriggers) || ((layerMask >> c.SceneObject.Layer) & 1) == 0 || !c.IsQueryable)
            {
                continue;
            }

            var t = memo.Distance(i);
            hit = new RayHit(c, t, origin + (memo.Unit * t));
            return true;
        }

        return false;
    }

    /// <summary>
    /// Files pending moves and tells what ray answers stand on: <paramref name="filing"/> goes up with any change to
    /// what a cell holds, <paramref name="contacts"/> with a collider filed, switched on or off, made a trigger or
    /// not, or an object entering or leaving the active tree. While both stand, every line meets the colliders it met,
    /// each as it was then; only layers and <see cref="RaysHitTriggers"/> are left to look at.
    /// </summary>
    internal void Settle(out long filing, out long contacts)
    {
        Flush();
        filing = _filingVersion;
        contacts = _contactsVersion;
    }

    /// <summary>
    /// Every collider the line from <paramref name="origin"/> along <paramref name="unit"/> (of unit length) meets
    /// within <paramref name="length"/>, whatever its layer or state, in the order a fresh ray picks: the nearest
    /// first, and of two as near the one made first. The caller's list is emptied first.
    /// </summary>
    internal void Line(Vector3 origin, Vector3 unit, float length, List<RayHit> met)
    {
        met.Clear();
        Flush();
        var ray = new RaySegment(origin, unit, length);
        var stamp = ++_stamp;
        for (var i = 0; i < _large.Count; i++)
        {
            if (ray.MayReach(new GridCell.Entry(_large[i]), length))
            {
                Meet(met, _large[i], in ray, length, stamp);
            }
        }

        var walk = new CellWalk(origin, unit, Cell(origin.X), Cell(origin.Y), CellSize);
        do
        {
            if (walk.Left(_filedX0, _filedX1, _filedY0, _filedY1))
            {
                break;
            }

            if (CellAt(walk.X, walk.Y) is { } cell)
            {
                for (var i = 0; i < cell.Count; i++)
                {
                    ref readonly var entry = ref cell[i];
                    if (ray.MayReach(in entry, length))
                    {
                        Meet(met, entry.Collider, in ray, length, stamp);
                    }
                }
            }
        }
        while (walk.Next(length));
    }

    private static void Meet(List<RayHit> met, BoxCollider c, in RaySegment ray, float length, int stamp)
    {
        if (c.QueryStamp == stamp)
        {
            return;
        }

        c.QueryStamp = stamp;
        var t = c.IntersectRay(ray.Origin, ray.Direction);
        if (!(t >= 0f && t <= length))
        {
            return;
        }

        // A line meets a handful of colliders at most: keep them in pick order as they come.
        var at = met.Count;
        met.Add(default);
        while (at > 0 && (met[at - 1].Distance > t || (met[at - 1].Distance == t && met[at - 1].Collider.Id > c.Id)))
        {
            met[at] = met[at - 1];
            at--;
        }

        met[at] = new RayHit(c, t, ray.Origin + (ray.Direction * t));
    }

    /// <summary>Walks the ray's cells as a fresh ray does, to its whole length, keeping every collider its line meets.</summary>
    private void Remember(RayMemo memo, Vector3 origin)
    {
        var length = memo.Length;
        var dir = memo.Unit;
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
}
