namespace Hookwire.Platform;

/// <summary>
/// The grid cells along a ray's x–y shadow, in the order the ray crosses them (a 2D DDA), for the world's ray
/// queries.
/// </summary>
internal struct CellWalk
{
    private readonly int _stepX;
    private readonly int _stepY;
    private readonly float _deltaX;
    private readonly float _deltaY;
    private readonly bool _upright;
    private float _nextX;
    private float _nextY;

    /// <param name="origin">Where the ray starts.</param>
    /// <param name="dir">Its direction, of length 1.</param>
    /// <param name="x">The cell column of the origin.</param>
    /// <param name="y">The cell row of the origin.</param>
    /// <param name="cellSize">The grid's cell size.</param>
    public CellWalk(Vector3 origin, Vector3 dir, int x, int y, float cellSize)
    {
        X = x;
        Y = y;
        _stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        _stepY = dir.Y > 0f ? 1 : dir.Y < 0f ? -1 : 0;
        _nextX = _stepX == 0 ? float.PositiveInfinity : (((x + (_stepX > 0 ? 1 : 0)) * cellSize) - origin.X) / dir.X;
        _nextY = _stepY == 0 ? float.PositiveInfinity : (((y + (_stepY > 0 ? 1 : 0)) * cellSize) - origin.Y) / dir.Y;
        _deltaX = _stepX == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(dir.X);
        _deltaY = _stepY == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(dir.Y);
        _upright = dir.X == 0f && dir.Y == 0f;
    }

    /// <summary>The cell the walk stands in.</summary>
    public int X { get; private set; }

    public int Y { get; private set; }

    /// <summary>
    /// Whether the walk stands past the cells from (x0, y0) to (x1, y1) and heads further away on either axis, so
    /// that no cell of them is left ahead.
    /// </summary>
    public readonly bool Left(int x0, int x1, int y0, int y1) =>
        (X > x1 && _stepX >= 0) || (X < x0 && _stepX <= 0) || (Y > y1 && _stepY >= 0) || (Y < y0 && _stepY <= 0);

    /// <summary>Steps on to the next cell, unless the ray ends before it (or runs straight along z).</summary>
    public bool Next(float reach)
    {
        if (_upright || MathF.Min(_nextX, _nextY) > reach)
        {
            return false;
        }

        if (_nextX < _nextY)
        {
            X += _stepX;
            _nextX += _deltaX;
        }
        else
        {
            Y += _stepY;
            _nextY += _deltaY;
        }

        return true;
    }
}
