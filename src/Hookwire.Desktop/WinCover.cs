using System.Globalization;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The words on the cover that closes a finished level: "Level N complete", the presses it took and the level's par,
/// from the level's own press count.
/// </summary>
internal static class WinCover
{
    /// <summary>The cover's lines for a finished level; empty while the level is still being played.</summary>
    public static IReadOnlyList<string> Lines(PressCount? count)
    {
        if (count is not { Finished: true })
        {
            return [];
        }

        var presses = count.Presses == 1 ? "1 press" : string.Create(CultureInfo.InvariantCulture, $"{count.Presses} presses");
        var par = count.par > 0 ? string.Create(CultureInfo.InvariantCulture, $", par {count.par}") : string.Empty;
        return [string.Create(CultureInfo.InvariantCulture, $"Level {count.Level} complete"), presses + par];
    }

    public static void Draw(OverlayPainter paint, Viewport view, Scene? scene)
    {
        var count = scene?.Find(General.ObjectName)?.GetComponent<PressCount>();
        var lines = Lines(count);
        if (lines.Count == 0)
        {
            return;
        }

        var u = OverlayPainter.Unit(view);
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f));
        paint.Begin(1f);
        // The board is still fading out under the words: a panel keeps its lines from showing through them.
        var width = MathF.Max(paint.Width(lines[0], u * 2.6f, bold: true), paint.Width(lines[1], u * 1.4f)) + (u * 4f);
        paint.Panel(new Vector2(centre.X, centre.Y - (u * 0.3f)), new Vector2(MathF.Min(view.Width - u, width), u * 7f), u);
        paint.Text(lines[0], new Vector2(centre.X, centre.Y - (u * 2.6f)), u * 2.6f, OverlayPainter.Accent, bold: true, centred: true);
        paint.Text(lines[1], new Vector2(centre.X, centre.Y + (u * 0.8f)), u * 1.4f, OverlayPainter.Ink, centred: true);
    }
}
