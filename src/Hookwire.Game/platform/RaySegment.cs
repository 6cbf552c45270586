namespace Hookwire.Platform;

/// <summary>
/// One ray query's segment, with what the quick bounds test needs worked out once per query instead of once per
/// collider.
/// </summary>
internal readonly struct RaySegment
{
    private readonly float _invX;
    private readonly float _invY;
    private readonly float _invZ;
    private readonly float _slack;

    public RaySegment(Vector3 origin, Vector3 direction, float length)
    {
        Origin = origin;
        Direction = direction;
        _invX = 1f / direction.X;
        _invY = 1f / direction.Y;
        _invZ = 1f / direction.Z;

        // The bounds test may only turn away what truly misses: widen it by more than the rounding of either test
        // at this distance from the origin of the world.
        var far = MathF.Max(MathF.Max(MathF.Abs(origin.X), MathF.Abs(origin.Y)), MathF.Abs(origin.Z)) + length;
        _slack = 1e-3f + (far * 1e-5f);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length.</summary>
    public Vector3 Direction { get; }

    /// <summary>
    /// False only when the segment up to <paramref name="reach"/> misses the collider's world bounds (its x–y box
    /// and its depth): then the exact test could not find it either.
    /// </summary>
    public bool MayReach(in GridCell.Entry bounds, float reach)
    {
        var enter = 0f;
        var exit = reach + _slack;
        return Axis(Origin.X, Direction.X, _invX, bounds.MinX - _slack, bounds.MaxX + _slack, ref enter, ref exit)
            && Axis(Origin.Y, Direction.Y, _invY, bounds.MinY - _slack, bounds.MaxY + _slack, ref enter, ref exit)
            && Axis(Origin.Z, Direction.Z, _invZ, bounds.MinZ - _slack, bounds.MaxZ + _slack, ref enter, ref exit);
    }

    private static bool Axis(float origin, float direction, float inverse, float min, float max, ref float enter, ref float exit)
    {
        if (direction == 0f)
        {
            return origin >= min && origin <= max;
        }

        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }
}
