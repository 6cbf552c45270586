namespace Hookwire.Platform;

/// <summary>A line of text drawn at its object's place, centred, <see cref="Size"/> world units high.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    public float Size { get; set; } = 16f;

    public int Order { get; set; }
}
