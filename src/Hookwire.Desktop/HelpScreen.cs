using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The controls, on a panel over the paused game: opened with F1, and once by itself on a first run.</summary>
internal static class HelpScreen
{
    public const string Title = "How to play";

    private const string Goal =
        "Press the round start piece: the signal runs along the cables and every hook it reaches rolls out its bar. "
        + "Turn the switches first, so that no bar runs into another.";

    /// <summary>The keys and what they do, in the order a player needs them.</summary>
    public static IReadOnlyList<(string Keys, string Does)> Controls(bool levelFile) =>
    [
        ("Click or touch", "press a piece or a button"),
        ("H", "a hint: the next step is lit up on the board"),
        ("P", "pause, and play on"),
        ("M", "sound off and on"),
        ("C", "high-contrast colours on and off"),
        ("F1", "this help"),
        ("F11 or Alt+Enter", "full screen on and off"),
        ("F12", "a screenshot into the data folder"),
        ("Escape, held", "quit from a level"),
        .. levelFile ? (IEnumerable<(string, string)>)[("F2", "the level file's mistake, or the last good version")] : [],
    ];

    public static void Draw(OverlayPainter paint, Viewport view, bool levelFile, float opacity)
    {
        var u = OverlayPainter.Unit(view);
        paint.Begin(opacity);
        paint.Dim(view, 0.6f);
        var controls = Controls(levelFile);
        var size = new Vector2(MathF.Min(view.Width - (u * 2f), u * 34f), u * (12.5f + (controls.Count * 1.55f)));
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f));
        paint.Panel(centre, size, u);

        var left = centre.X - (size.X / 2f) + (u * 1.6f);
        var width = size.X - (u * 3.2f);
        var y = centre.Y - (size.Y / 2f) + (u * 1.3f);
        paint.Text(Title, new Vector2(centre.X, y), u * 1.9f, OverlayPainter.Accent, bold: true, centred: true);
        y += u * 3f;
        y = paint.Paragraph(Goal, new Vector2(left, y), width, u * 1.05f, OverlayPainter.Ink);
        y += u * 0.9f;

        var keyWidth = controls.Max(c => paint.Width(c.Keys, u * 1.05f, bold: true)) + (u * 1.5f);
        foreach (var (keys, does) in controls)
        {
            paint.Text(keys, new Vector2(left, y), u * 1.05f, OverlayPainter.Accent, bold: true);
            paint.Text(does, new Vector2(left + keyWidth, y), u * 1.05f, OverlayPainter.Ink);
            y += u * 1.55f;
        }

        paint.Text("F1 or Escape closes this", new Vector2(centre.X, centre.Y + (size.Y / 2f) - (u * 2.1f)), u, OverlayPainter.Quiet, centred: true);
    }
}
