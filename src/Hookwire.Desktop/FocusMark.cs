using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>
/// How the focus is shown, on the board and on the host's screens: a thick frame with corner brackets outside the
/// focused thing, in the accent colour over a dark rim, so it reads by its shape as well as its colour.
/// </summary>
internal static class FocusMark
{
    private static readonly GameColor Rim = new(0f, 0f, 0f, 0.85f);

    public static void Draw(Pen pen, Vector2 centre, Vector2 size, float unit)
    {
        var width = MathF.Max(2f, unit * 0.22f);
        var outer = size + new Vector2(width * 3f);
        pen.Frame(centre, outer + new Vector2(width * 2f), width * 2f, Rim);
        pen.Frame(centre, outer, width, OverlayPainter.Accent);

        // Brackets at the corners, standing out from the frame: the mark still reads where colours do not.
        var h = (outer / 2f) + new Vector2(width * 1.5f);
        var arm = MathF.Min(h.X, h.Y) * 0.5f;
        foreach (var (sx, sy) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)])
        {
            var corner = centre + new Vector2(sx * h.X, sy * h.Y);
            pen.Line(corner, corner - new Vector2(sx * arm, 0f), width * 1.6f, OverlayPainter.Ink);
            pen.Line(corner, corner - new Vector2(0f, sy * arm), width * 1.6f, OverlayPainter.Ink);
        }
    }
}
