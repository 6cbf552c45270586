namespace Hookwire.Platform;

/// <summary>A rectangle in window pixels, from the top left.</summary>
public readonly record struct GuiRect(int X, int Y, int Width, int Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}
