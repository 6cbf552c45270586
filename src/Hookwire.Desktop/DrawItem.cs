using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// One thing to draw this frame: a sprite or a text mesh with the transform, tint and picture frame it is seen with,
/// animator poses included.
/// </summary>
/// <param name="Transform">From the picture's own space (centred, y up, world units) to world space.</param>
/// <param name="Depth">World z: larger is farther, and far things are drawn first.</param>
/// <param name="Tint">The final colour multiplier: fill, tint and pose opacity combined, not yet clamped.</param>
/// <param name="Sequence">Tree order, so equal depths and orders draw the same way every frame.</param>
internal readonly record struct DrawItem(
    Component Source,
    Matrix3x2 Transform,
    float Depth,
    int Order,
    int Sequence,
    Color Tint,
    int Frame,
    bool Hovered)
{
    public Sprite? Sprite => Source as Sprite;

    public TextMesh? Text => Source as TextMesh;
}
