using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The host's own signs over the view: a crossed-out speaker in the top-right corner while the sound is muted.</summary>
internal static class Overlay
{
    private static readonly Pen Pen = new();

    // The sign's size and its distance from the corner, in its own units.
    private const float SignRadius = 1.15f;
    private const float SignInset = 1.6f;

    private static float SignUnit(Viewport view) => MathF.Max(14f, view.Height * 0.035f);

    /// <summary>The left edge of the mute sign's disc: text sharing the corner ends short of it.</summary>
    public static float MuteSignLeft(Viewport view) => view.X + view.Width - (SignUnit(view) * (SignInset + SignRadius));

    public static void MuteSign(Viewport view)
    {
        var unit = SignUnit(view);
        var centre = new Vector2(view.X + view.Width - (unit * SignInset), view.Y + (unit * SignInset));

        // Icon space: y up, one unit a pixel-scaled step.
        Pen.Begin(Matrix3x2.CreateScale(unit, -unit) * Matrix3x2.CreateTranslation(centre), 1f);
        var back = new Color(0f, 0f, 0f, 0.45f);
        var ink = new Color(1f, 1f, 1f, 0.92f);
        var red = new Color(1f, 0.35f, 0.3f, 1f);
        Pen.Circle(Vector2.Zero, SignRadius, back);
        Pen.Rect(new Vector2(-0.45f, 0f), new Vector2(0.32f, 0.42f), ink);
        Pen.Polygon([new Vector2(-0.32f, 0.21f), new Vector2(0.12f, 0.55f), new Vector2(0.12f, -0.55f), new Vector2(-0.32f, -0.21f)], ink);
        Pen.Line(new Vector2(-0.7f, -0.7f), new Vector2(0.7f, 0.7f), 0.16f, red, round: true);
    }
}
