using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The dim cover over a paused game, saying why it stands still and how to play on.</summary>
internal static class PauseScreen
{
    public const string Title = "Paused";

    public static void Draw(OverlayPainter paint, Viewport view, PauseReasons reasons, float opacity)
    {
        var u = OverlayPainter.Unit(view);
        paint.Begin(opacity);
        paint.Dim(view, 0.62f);
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f));
        var why = (reasons & PauseReasons.Focus) != 0 ? "The window lost the keyboard, so the game waits." : "The game stands still: nothing moves until you play on.";
        var width = MathF.Max(u * 20f, paint.Width(why, u * 1.05f) + (u * 4f));
        paint.Panel(centre, new Vector2(MathF.Min(view.Width - (u * 2f), width), u * 9.5f), u);

        paint.Text(Title, new Vector2(centre.X, centre.Y - (u * 3.4f)), u * 2.2f, OverlayPainter.Accent, bold: true, centred: true);
        paint.Text(why, new Vector2(centre.X, centre.Y - (u * 0.2f)), u * 1.05f, OverlayPainter.Ink, centred: true);
        paint.Text("Press P to play on", new Vector2(centre.X, centre.Y + (u * 1.9f)), u * 1.25f, OverlayPainter.Ink, bold: true, centred: true);
    }

    /// <summary>A small sign in the corner while the game is held for another reason (the window is minimized).</summary>
    public static bool Shows(PauseReasons reasons) => (reasons & (PauseReasons.Player | PauseReasons.Focus)) != 0;
}
