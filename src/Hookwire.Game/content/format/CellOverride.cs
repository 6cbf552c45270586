namespace Hookwire.Content.Format;

/// <summary>An author's replacement for what the builder derives for one board cell.</summary>
public sealed class CellOverride
{
    internal CellOverride(int row, int col, Spot at)
    {
        Row = row;
        Col = col;
        At = at;
    }

    /// <summary>Row and column on the drawn grid, from 1, as the file shows them.</summary>
    public int Row { get; }

    public int Col { get; }

    public Spot At { get; }

    public IReadOnlyList<int>? DeleteList { get; internal set; }

    public Vector3? Exclude { get; internal set; }

    public Vector3? Exclude2 { get; internal set; }
}
