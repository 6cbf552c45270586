using Raylib_cs;
using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>Draws centred text in a picture's own space, turned and scaled with it.</summary>
internal static class TextPainter
{
    private const float Spacing = 0.02f;

    /// <param name="height">Text height in picture units.</param>
    /// <param name="maxWidth">Widest the text may be, in picture units; 0 for no limit.</param>
    public static void Draw(Pen pen, Font font, string text, Vector2 centre, float height, float maxWidth, GameColor color)
    {
        if (text.Length == 0 || height * pen.PixelsPerUnit < 1f)
        {
            return;
        }

        var (px, measured) = Fit(font, text, height * pen.PixelsPerUnit, maxWidth * pen.PixelsPerUnit);

        // The angle of the picture's x axis on screen: window y grows downwards, so this is already clockwise.
        var m = pen.ToScreen;
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var at = pen.Map(centre);
        Raylib.DrawTextPro(font, text, at, measured * 0.5f, rotation, px, px * Spacing, Colors.ToRaylib(color));
    }

    /// <summary>
    /// The pixel size text is drawn at and the box it fills: <paramref name="px"/> high, shrunk to
    /// <paramref name="limit"/> pixels wide if it is wider (0 for no limit). What is laid out beside drawn text
    /// measures it here, so it clears the text exactly as drawn.
    /// </summary>
    public static (float Px, Vector2 Measured) Fit(Font font, string text, float px, float limit)
    {
        var measured = Raylib.MeasureTextEx(font, text, px, px * Spacing);
        if (limit > 0f && measured.X > limit)
        {
            px *= limit / measured.X;
            measured = Raylib.MeasureTextEx(font, text, px, px * Spacing);
        }

        return (px, measured);
    }
}
