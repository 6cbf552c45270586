namespace Hookwire.Platform;

/// <summary>
/// A picture drawn at its object's place: a named procedural picture (the host knows how to draw each name),
/// multiplied by <see cref="Color"/>, of <see cref="Size"/> world units. Drawn far to near by world z, then by
/// <see cref="Order"/>.
/// </summary>
public sealed class Sprite : Component
{
    /// <summary>The tint, white-multiplied: (1, 1, 1, 1) draws the picture as it is.</summary>
    public Color Color { get; set; } = Color.White;

    public Vector2 Size { get; set; } = new(16f, 16f);

    /// <summary>Which picture to draw ("cable", "switch", "fader", ...); the host draws unknown names as a plain box.</summary>
    public string Picture { get; set; } = "box";

    /// <summary>Base colour of the picture before the tint; part of the scene's look, never touched by the game.</summary>
    public Color Fill { get; set; } = Color.White;

    /// <summary>Breaks ties between sprites at the same depth: higher draws later.</summary>
    public int Order { get; set; }

    /// <summary>Free-form drawing hints for the picture (arm directions of a cable, a bar's length).</summary>
    public string Style { get; set; } = string.Empty;
}
