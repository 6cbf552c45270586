namespace Hookwire.Desktop;

/// <summary>A button of one of the host's screens: its label, what a press does, and where it stands in window pixels.</summary>
internal sealed class UiButton(string label, Action press)
{
    public string Label { get; set; } = label;

    public Action Press { get; } = press;

    public Vector2 Centre { get; set; }

    public Vector2 Size { get; set; }

    /// <summary>Shown but not pressable (a level not reached yet); it still takes the focus, so the grid walks evenly.</summary>
    public bool Locked { get; init; }

    /// <summary>Stars to draw under the label (a level tile); -1 for none.</summary>
    public int Stars { get; init; } = -1;

    /// <summary>A second, quieter line under the label.</summary>
    public string? Detail { get; init; }

    public bool Contains(Vector2 p) =>
        MathF.Abs(p.X - Centre.X) <= Size.X / 2f && MathF.Abs(p.Y - Centre.Y) <= Size.Y / 2f;
}
