using Hookwire.Help;
using Hookwire.Platform;
using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>
/// What the hint key shows on the board: a ring round the piece to press with the hint's words beside it, or, for
/// an answer without a piece (waiting, searching, no way left), a line of text at the foot of the view.
/// </summary>
internal static class HintMarker
{
    private static readonly GameColor Ring = new(1f, 0.85f, 0.15f, 1f);
    private static readonly GameColor RingShadow = new(0f, 0f, 0f, 0.7f);

    /// <param name="time">The host's clock, for the ring's pulse; with reduced motion the ring holds still.</param>
    public static void Draw(OverlayPainter paint, Viewport view, Scene? scene, HintDesk desk, double time, bool reducedMotion)
    {
        if (desk.Message is not { } message)
        {
            return;
        }

        var u = OverlayPainter.Unit(view);
        var fade = Math.Clamp(desk.Remaining / 0.4f, 0f, 1f);
        paint.Begin(desk.State == HintDeskState.Showing ? fade : 1f);
        if (desk.Shown?.Target is { } name && scene?.Find(name) is { } target && scene.MainCamera is { } camera)
        {
            // A piece is marked where the window draws it: on the board, through the board's zoom.
            var board = BoardView.Of(scene);
            var onBoard = BoardView.OnBoard(target);
            var ppu = view.Height / (2f * camera.HalfHeight) * (onBoard ? board.Scale : 1f);
            var at = Screen(camera, onBoard ? new Vector3(board.Seen(target.Position), 0f) : target.Position, view);
            var pulse = reducedMotion ? 0f : 0.5f + (0.5f * MathF.Sin((float)(time * Math.PI * 2d / 1.2d)));
            var radius = (22f + (4f * pulse)) * ppu;
            var band = MathF.Max(3f, 3.5f * ppu);
            paint.Pen.Ring(at, radius - band - 1.5f, radius + 1.5f, 0f, 360f, RingShadow);
            paint.Pen.Ring(at, radius - band, radius, 0f, 360f, Ring);
            Caption(paint, view, u, message, at, radius);
            return;
        }

        var tone = desk.Shown?.Kind is HintKind.NoWay ? OverlayPainter.Alarm : OverlayPainter.Ink;
        Toast(paint, view, u, message, tone);
    }

    /// <summary>The window pixel of a world point, in the view as it was drawn.</summary>
    private static Vector2 Screen(Camera camera, Vector3 world, Viewport view)
    {
        var at = camera.SceneObject.Position;
        var u = ((world.X - at.X) / (2f * camera.HalfWidth)) + 0.5f;
        var v = 0.5f - ((world.Y - at.Y) / (2f * camera.HalfHeight));
        return new Vector2(view.X + (u * view.Width), view.Y + (v * view.Height));
    }

    /// <summary>The hint's words in a bubble above the ring, or below it near the top of the view, kept inside the view.</summary>
    private static void Caption(OverlayPainter paint, Viewport view, float u, string text, Vector2 at, float radius)
    {
        var size = u * 1.1f;
        var width = paint.Width(text, size) + (u * 1.6f);
        var height = size + (u * 1.1f);
        var above = at.Y - radius - (height / 2f) - (u * 0.6f) > view.Y + (height / 2f);
        var centre = new Vector2(at.X, above ? at.Y - radius - (height / 2f) - (u * 0.6f) : at.Y + radius + (height / 2f) + (u * 0.6f));
        centre.X = Math.Clamp(centre.X, view.X + (width / 2f) + u, view.X + view.Width - (width / 2f) - u);
        paint.Panel(centre, new Vector2(width, height), u * 0.6f, Ring);
        paint.Text(text, new Vector2(centre.X, centre.Y - (size * 0.6f)), size, OverlayPainter.Ink, centred: true);
    }

    private static void Toast(OverlayPainter paint, Viewport view, float u, string text, GameColor tone)
    {
        var size = u * 1.1f;
        var maxWidth = view.Width - (u * 6f);
        var width = MathF.Min(paint.Width(text, size) + (u * 2f), maxWidth);
        var lines = TextLayout.Wrap(text, width - (u * 2f), s => paint.Width(s, size)).Count;
        var height = (lines * size * 1.3f) + (u * 1.2f);
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + view.Height - (height / 2f) - (u * 2.5f));
        paint.Panel(centre, new Vector2(width, height), u * 0.6f);
        paint.Paragraph(text, new Vector2(centre.X - (width / 2f) + u, centre.Y - (height / 2f) + (u * 0.5f)), width - (u * 2f), size, tone, centred: true);
    }
}
