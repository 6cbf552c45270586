namespace Hookwire.Bench;

/// <summary>How the pieces of a generated board look for their neighbours.</summary>
public enum BoardShape
{
    /// <summary>
    /// One route that winds through every cell, row by row: each piece looks back and forward along it, as the
    /// pieces of a level do.
    /// </summary>
    Route,

    /// <summary>Every piece looks along all four axes: loops everywhere, and the guards stop the flood.</summary>
    Junctions,
}
