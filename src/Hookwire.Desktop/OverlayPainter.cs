using Hookwire.Platform;
using Raylib_cs;
using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>
/// What the host's own screens are drawn with, in window pixels: dimming, panels, and lines of text measured in the
/// interface font, all sized from the view so they read the same at any window size.
/// </summary>
internal sealed class OverlayPainter
{
    public static readonly GameColor Ink = new(0.96f, 0.97f, 1f, 1f);
    public static readonly GameColor Quiet = new(0.72f, 0.76f, 0.84f, 1f);
    public static readonly GameColor Accent = new(1f, 0.82f, 0.2f, 1f);
    public static readonly GameColor Alarm = new(1f, 0.45f, 0.4f, 1f);
    public static readonly GameColor PanelFill = new(0.09f, 0.1f, 0.14f, 0.96f);
    public static readonly GameColor PanelEdge = new(0.35f, 0.4f, 0.55f, 1f);

    private readonly Pen _pen = new();
    private readonly Fonts _fonts;

    public OverlayPainter(Fonts fonts) => _fonts = fonts;

    public Pen Pen => _pen;

    /// <summary>One unit of overlay size: a fortieth of the view's height, never under 9 pixels.</summary>
    public static float Unit(Viewport view) => MathF.Max(9f, view.Height / 40f);

    public void Begin(float alpha) => _pen.Begin(Matrix3x2.Identity, alpha);

    public void Dim(Viewport view, float opacity) =>
        _pen.Rect(new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f)), new Vector2(view.Width, view.Height), new GameColor(0f, 0f, 0f, opacity));

    /// <summary>A panel with a rim, centred at <paramref name="centre"/>.</summary>
    public void Panel(Vector2 centre, Vector2 size, float unit, GameColor? edge = null)
    {
        _pen.RoundedRect(centre, size + new Vector2(unit * 0.3f), unit * 0.8f, edge ?? PanelEdge);
        _pen.RoundedRect(centre, size, unit * 0.7f, PanelFill);
    }

    public float Width(string text, float size, bool bold = false) => Width(bold ? _fonts.Display : _fonts.Interface, text, size);

    /// <summary>How wide a line of text is drawn in <paramref name="font"/> at <paramref name="size"/> pixels.</summary>
    public static float Width(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, size * 0.02f).X;

    /// <summary>A line of text with its top-left corner at <paramref name="at"/>; <paramref name="centred"/> centres it on at.X.</summary>
    public void Text(string text, Vector2 at, float size, GameColor color, bool bold = false, bool centred = false)
    {
        if (text.Length == 0)
        {
            return;
        }

        var font = bold ? _fonts.Display : _fonts.Interface;
        if (centred)
        {
            at.X -= Width(text, size, bold) / 2f;
        }

        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, size * 0.02f, Colors.ToRaylib(color, _pen.Alpha));
    }

    /// <summary>Lines of text wrapped to a width, from the top; returns how far down they reached.</summary>
    public float Paragraph(string text, Vector2 at, float width, float size, GameColor color, bool centred = false)
    {
        foreach (var line in TextLayout.Wrap(text, width, s => Width(s, size)))
        {
            Text(line, centred ? at with { X = at.X + (width / 2f) } : at, size, color, centred: centred);
            at.Y += size * 1.3f;
        }

        return at.Y;
    }
}
