namespace Hookwire.Desktop;

/// <summary>The four sides of a board piece.</summary>
[Flags]
internal enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
}
