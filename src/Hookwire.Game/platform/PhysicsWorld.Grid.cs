namespace Hookwire.Platform;

/// <summary>The grid: filing colliders under the cells their bounds cover, and finding a cell by its place.</summary>
internal sealed partial class PhysicsWorld
{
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
            NoteMoved(c);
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
