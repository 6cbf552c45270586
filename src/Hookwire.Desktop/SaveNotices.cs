using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The small lasting line at the foot of the window that tells the player their progress is not being kept: another
/// window holds the data folder, or the last save failed (until one succeeds again).
/// </summary>
/// <remarks>
/// It stays on every screen, the first and the win screen included, since a player who sees it only once may
/// well play an evening's levels into a copy that keeps none of them.
/// </remarks>
internal static class SaveNotices
{
    public const string OtherWindow = "Another Hookwire window is using this progress: this one does not save";

    /// <summary>The sign of a failed save, with the reason in the player's words ("the disk is full").</summary>
    public static string NotSaving(string problem) => $"Progress is not being saved: {problem}";

    /// <summary>The line to show now, or null while progress is kept.</summary>
    public static string? Current(bool otherWindowHoldsFolder, IProgressStore? store)
    {
        if (otherWindowHoldsFolder)
        {
            return OtherWindow;
        }

        return store is FileProgressStore { LastWriteSucceeded: false } file ? NotSaving(file.SaveProblem) : null;
    }

    public static void Draw(OverlayPainter paint, Viewport view, string text)
    {
        var unit = OverlayPainter.Unit(view);
        var size = MathF.Round(unit * 0.9f);
        var width = paint.Width(text, size);
        var at = new Vector2(view.X + unit, view.Y + view.Height - unit - size);
        paint.Begin(1f);
        paint.Pen.RoundedRect(
            new Vector2(at.X + (width / 2f), at.Y + (size / 2f)),
            new Vector2(width + unit, size + (unit * 0.6f)),
            unit * 0.4f,
            new Color(0f, 0f, 0f, 0.7f));
        paint.Text(text, at, size, OverlayPainter.Alarm);
    }
}
