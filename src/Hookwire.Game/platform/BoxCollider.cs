namespace Hookwire.Platform;

/// <summary>
/// A box collider: a box of <see cref="Size"/> around <see cref="Center"/> in its object's local space, turned with
/// the object about z. Ray queries hit solid colliders; a trigger reports the colliders that begin to overlap it.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private bool _isTrigger;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkBoundsDirty();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkBoundsDirty();
        }
    }

    /// <summary>A trigger is passed through by rays (unless the world says otherwise) and reports overlaps.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            World?.OnTriggerChanged(this);
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal int Id { get; set; }

    internal bool BoundsDirty { get; set; } = true;

    internal int QueryStamp { get; set; }

    // World-space box, refreshed from the object's transform when it is dirty.
    internal Vector3 WorldCenter;
    internal Vector2 AxisX;
    internal Vector2 AxisY;
    internal Vector3 Half;
    internal float MinX, MinY, MaxX, MaxY;
    internal bool Degenerate;

    // Grid cells the collider is filed under; CellsValid is false until it has been filed.
    internal int CellX0, CellY0, CellX1, CellY1;
    internal bool CellsValid;
    internal bool InLargeList;

    /// <summary>Whether queries see this collider now: enabled, and its object active.</summary>
    public bool IsQueryable => Enabled && SceneObject.ActiveInHierarchy;

    internal void MarkBoundsDirty()
    {
        if (!BoundsDirty)
        {
            BoundsDirty = true;
            World?.MarkDirty(this);
        }
    }

    internal void RefreshBounds()
    {
        var m = SceneObject.World;
        WorldCenter = Vector3.Transform(_center, m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var sx = ax.Length();
        var sy = ay.Length();
        var sz = az.Length();
        Degenerate = sx == 0f || sy == 0f || sz == 0f;
        AxisX = Degenerate ? Vector2.UnitX : ax / sx;
        AxisY = Degenerate ? Vector2.UnitY : ay / sy;
        Half = new Vector3(MathF.Abs(_size.X) * 0.5f * sx, MathF.Abs(_size.Y) * 0.5f * sy, MathF.Abs(_size.Z) * 0.5f * sz);
        var ex = (MathF.Abs(AxisX.X) * Half.X) + (MathF.Abs(AxisY.X) * Half.Y);
        var ey = (MathF.Abs(AxisX.Y) * Half.X) + (MathF.Abs(AxisY.Y) * Half.Y);
        MinX = WorldCenter.X - ex;
        MaxX = WorldCenter.X + ex;
        MinY = WorldCenter.Y - ey;
        MaxY = WorldCenter.Y + ey;
        BoundsDirty = false;
    }

    /// <summary>Distance along a unit ray to the box's surface, or -1 when the ray misses or starts inside.</summary>
    internal float IntersectRay(Vector3 origin, Vector3 direction)
    {
        if (Degenerate)
        {
            return -1f;
        }

        var rel = origin - WorldCenter;
        var o = new Vector3((rel.X * AxisX.X) + (rel.Y * AxisX.Y), (rel.X * AxisY.X) + (rel.Y * AxisY.Y), rel.Z);
        var d = new Vector3(
            (direction.X * AxisX.X) + (direction.Y * AxisX.Y),
            (direction.X * AxisY.X) + (direction.Y * AxisY.Y),
            direction.Z);

        // A collider that contains the ray's origin is not hit: a piece's probe starts inside its own box.
        if (MathF.Abs(o.X) <= Half.X && MathF.Abs(o.Y) <= Half.Y && MathF.Abs(o.Z) <= Half.Z)
        {
            return -1f;
        }

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        if (!Slab(o.X, d.X, Half.X, ref enter, ref exit)
            || !Slab(o.Y, d.Y, Half.Y, ref enter, ref exit)
            || !Slab(o.Z, d.Z, Half.Z, ref enter, ref exit))
        {
            return -1f;
        }

        return enter >= 0f && enter <= exit ? enter : -1f;
    }

    private static bool Slab(float o, float d, float half, ref float enter, ref float exit)
    {
        if (d == 0f)
        {
            return MathF.Abs(o) <= half;
        }

        var t1 = (-half - o) / d;
        var t2 = (half - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }

    /// <summary>Whether two boxes overlap with a positive depth (touching faces do not count).</summary>
    internal static bool Overlaps(BoxCollider a, BoxCollider b)
    {
        if (a.Degenerate || b.Degenerate)
        {
            return false;
        }

        if (a.MaxX <= b.MinX || b.MaxX <= a.MinX || a.MaxY <= b.MinY || b.MaxY <= a.MinY)
        {
            return false;
        }

        if (MathF.Abs(a.WorldCenter.Z - b.WorldCenter.Z) >= a.Half.Z + b.Half.Z)
        {
            return false;
        }

        var d = new Vector2(b.WorldCenter.X - a.WorldCenter.X, b.WorldCenter.Y - a.WorldCenter.Y);
        return !(Separated(a.AxisX, a, b, d) || Separated(a.AxisY, a, b, d)
            || Separated(b.AxisX, a, b, d) || Separated(b.AxisY, a, b, d));
    }

    private static bool Separated(Vector2 axis, BoxCollider a, BoxCollider b, Vector2 d)
    {
        var ra = (MathF.Abs(Vector2.Dot(a.AxisX, axis)) * a.Half.X) + (MathF.Abs(Vector2.Dot(a.AxisY, axis)) * a.Half.Y);
        var rb = (MathF.Abs(Vector2.Dot(b.AxisX, axis)) * b.Half.X) + (MathF.Abs(Vector2.Dot(b.AxisY, axis)) * b.Half.Y);
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }
}
