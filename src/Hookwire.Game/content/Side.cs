namespace Hookwire.Content;

/// <summary>A side of a board cell: right (+x), left (-x), up (+y) or down (-y).</summary>
public enum Side
{
    R,
    L,
    U,
    D,
}
