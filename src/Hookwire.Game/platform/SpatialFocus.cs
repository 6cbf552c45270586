namespace Hookwire.Platform;

/// <summary>
/// Where the focus goes from one pressable thing to the next, given their centres in window pixels (y grows down).
/// </summary>
/// <remarks>
/// An arrow picks the nearest centre inside a cone of 45 degrees either side of its direction; with none there, the
/// nearest anywhere ahead of it (on the direction's side of the current one); with nothing ahead, the focus stays.
/// Tab walks reading order: rows from the top, each row left to right, where centres less than
/// <see cref="RowTolerance"/> apart in height share a row.
/// </remarks>
public static class SpatialFocus
{
    /// <summary>How far two centres may differ in height and still read as one row.</summary>
    public const float RowTolerance = 12f;

    /// <summary>cos 45°: the cone's half-width.</summary>
    private const float ConeCos = 0.70710677f;

    /// <summary>The index the focus moves to from <paramref name="from"/> (-1: nothing focused yet, so the first in reading order).</summary>
    public static int Move(IReadOnlyList<Vector2> centres, int from, FocusMove move)
    {
        ArgumentNullException.ThrowIfNull(centres);
        if (centres.Count == 0 || move == FocusMove.None)
        {
            return centres.Count == 0 ? -1 : from;
        }

        if ((uint)from >= (uint)centres.Count)
        {
            return ReadingOrder(centres)[move == FocusMove.Previous ? centres.Count - 1 : 0];
        }

        switch (move)
        {
            case FocusMove.Next or FocusMove.Previous:
                var order = ReadingOrder(centres);
                var at = Array.IndexOf(order, from);
                var step = move == FocusMove.Next ? 1 : -1;
                return order[(at + step + order.Length) % order.Length];
        }

        var direction = move switch
        {
            FocusMove.Left => new Vector2(-1f, 0f),
            FocusMove.Right => new Vector2(1f, 0f),
            FocusMove.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };

        var origin = centres[from];
        var (inCone, coneDistance) = (-1, float.MaxValue);
        var (ahead, aheadDistance) = (-1, float.MaxValue);
        for (var i = 0; i < centres.Count; i++)
        {
            var offset = centres[i] - origin;
            var along = Vector2.Dot(offset, direction);
            if (i == from || along <= 0f)
            {
                continue;
            }

            var distance = offset.Length();
            if (along >= distance * ConeCos && distance < coneDistance)
            {
                (inCone, coneDistance) = (i, distance);
            }

            if (distance < aheadDistance)
            {
                (ahead, aheadDistance) = (i, distance);
            }
        }

        return inCone >= 0 ? inCone : ahead >= 0 ? ahead : from;
    }

    /// <summary>The indices in reading order: rows from the top, left to right within a row.</summary>
    public static int[] ReadingOrder(IReadOnlyList<Vector2> centres)
    {
        ArgumentNullException.ThrowIfNull(centres);
        var byHeight = Enumerable.Range(0, centres.Count).OrderBy(i => centres[i].Y).ThenBy(i => centres[i].X).ToArray();
        var order = new List<int>(centres.Count);
        var row = new List<int>();
        foreach (var i in byHeight)
        {
            if (row.Count > 0 && centres[i].Y - centres[row[0]].Y >= RowTolerance)
            {
                order.AddRange(row.OrderBy(r => centres[r].X));
                row.Clear();
            }

            row.Add(i);
        }

        order.AddRange(row.OrderBy(r => centres[r].X));
        return [.. order];
    }
}
