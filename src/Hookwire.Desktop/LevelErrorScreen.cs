using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// An author's level file with a mistake, shown in place of the board: the place (file, line, column), what was
/// expected there, and the line itself with a mark under the column. The last good version plays on behind it.
/// </summary>
internal static class LevelErrorScreen
{
    public const string Title = "This level file has a mistake";

    /// <summary>The screen's one button: it closes the file and opens the menu.</summary>
    public const string BackLabel = "Back to the menu";

    /// <summary>Where the button stands in window pixels, above the footer.</summary>
    public static (Vector2 Centre, Vector2 Size) BackButton(Viewport view)
    {
        var u = OverlayPainter.Unit(view);
        return (new Vector2(view.X + (view.Width / 2f), view.Y + view.Height - (u * 7f)), new Vector2(u * 14f, u * 2.4f));
    }

    public static bool OnBackButton(Viewport view, Vector2 p)
    {
        var (centre, size) = BackButton(view);
        return MathF.Abs(p.X - centre.X) <= size.X / 2f && MathF.Abs(p.Y - centre.Y) <= size.Y / 2f;
    }

    public static void Draw(OverlayPainter paint, Viewport view, LevelFileWatch watch)
    {
        if (watch.Error is not { } error)
        {
            return;
        }

        var u = OverlayPainter.Unit(view);
        paint.Begin(1f);
        paint.Pen.Rect(new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f)), new Vector2(view.Width, view.Height), OverlayPainter.PanelFill with { A = 1f });
        var left = view.X + (u * 3f);
        var width = view.Width - (u * 6f);
        var y = view.Y + (u * 3f);
        paint.Text(Title, new Vector2(left, y), u * 1.8f, OverlayPainter.Alarm, bold: true);
        y += u * 3.2f;

        var place = error.Line <= 0 ? error.File : error.Column <= 0 ? $"{error.File}, line {error.Line}" : $"{error.File}, line {error.Line}, column {error.Column}";
        y = paint.Paragraph(place, new Vector2(left, y), width, u * 1.05f, OverlayPainter.Quiet);
        y += u * 0.6f;
        y = paint.Paragraph(Capital(error.Problem), new Vector2(left, y), width, u * 1.3f, OverlayPainter.Ink);

        if (watch.ErrorSource is { } source)
        {
            y += u * 1.2f;
            var size = u * 1.1f;
            paint.Pen.RoundedRect(new Vector2(left + (width / 2f), y + (size * 1.2f)), new Vector2(width, size * 3.4f), u * 0.4f, new Hookwire.Platform.Color(0f, 0f, 0f, 0.5f));
            var textAt = new Vector2(left + u, y + (size * 0.3f));
            var number = $"{error.Line,4} | ";

            // A line of a hundred thousand characters would run far off the window and cost a frame's time to draw:
            // only the part around the mistake is drawn, measured against the widest letter so it always fits.
            var room = (int)((width - (u * 2f) - paint.Width(number, size)) / MathF.Max(1f, paint.Width("W", size)));
            var (cut, caret) = SourceWindow.Cut(source, error.Column, room);
            paint.Text(number + cut, textAt, size, OverlayPainter.Ink);
            if (caret is { } c)
            {
                var before = number + cut[..c];
                paint.Text("^", textAt with { X = textAt.X + paint.Width(before, size), Y = textAt.Y + (size * 1.2f) }, size, OverlayPainter.Alarm, bold: true);
            }

            y += size * 3.4f;
        }

        var footer = watch.Scene is null
            ? "Save the file to try again. There is no good version of it yet."
            : "Save the file to try again. The last good version plays on behind this: F2 shows it.";
        paint.Paragraph(footer, new Vector2(left, view.Y + view.Height - (u * 4f)), width, u * 1.05f, OverlayPainter.Quiet);

        // The only button, so it always holds the focus: Enter, pad A or the back action press it.
        var (at, buttonSize) = BackButton(view);
        paint.Pen.RoundedRect(at, buttonSize, u * 0.5f, Navigator.FocusFill);
        paint.Text(BackLabel, new Vector2(at.X, at.Y - (u * 0.66f)), u * 1.1f, OverlayPainter.Ink, bold: true, centred: true);
        FocusMark.Draw(paint.Pen, at, buttonSize, u);
    }

    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
