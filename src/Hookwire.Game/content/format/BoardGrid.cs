namespace Hookwire.Content.Format;

/// <summary>A board as drawn: one character per cell, '.' for an empty cell, with where each cell stands in the file.</summary>
public sealed class BoardGrid
{
    public const char Empty = '.';

    private readonly char[,] _cells;
    private readonly Spot[,] _spots;

    internal BoardGrid(char[,] cells, Spot[,] spots)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(spots);
        _cells = cells;
        _spots = spots;
    }

    public int Rows => _cells.GetLength(0);

    public int Cols => _cells.GetLength(1);

    /// <summary>The character at a cell (rows and columns from 0); '.' outside the board.</summary>
    public char this[int row, int col] => Inside(row, col) ? _cells[row, col] : Empty;

    public bool Inside(int row, int col) => row >= 0 && col >= 0 && row < Rows && col < Cols;

    public Spot SpotOf(int row, int col) => _spots[row, col];
}
