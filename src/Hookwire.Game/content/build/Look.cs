using Hookwire.Platform;

namespace Hookwire.Content.Build;

/// <summary>The board's palette: every kind has its own colour as well as its own picture.</summary>
internal static class Look
{
    public static readonly Color Start = new(0.30f, 0.85f, 0.45f, 1f);
    public static readonly Color Cable = new(0.35f, 0.75f, 0.95f, 1f);
    public static readonly Color Switch = new(1.00f, 0.65f, 0.20f, 1f);
    public static readonly Color Antenna = new(0.75f, 0.50f, 1.00f, 1f);
    public static readonly Color Hook = new(1.00f, 0.85f, 0.25f, 1f);
    /// <summary>A hook that never rewinds after a collision: a warning colour.</summary>
    public static readonly Color HookNeverEnder = new(1.00f, 0.45f, 0.15f, 1f);
    public static readonly Color Hider = new(0.42f, 0.46f, 0.58f, 1f);
    public static readonly Color BarPart = new(0.95f, 0.93f, 0.80f, 1f);
    /// <summary>A part made of two links: darker, so a heavy bar reads as heavy.</summary>
    public static readonly Color HeavyPart = new(0.78f, 0.74f, 0.58f, 1f);
    public static readonly Color SensorPart = new(1.00f, 0.55f, 0.45f, 1f);
    public static readonly Color Killer = new(0.90f, 0.30f, 0.30f, 1f);
    public static readonly Color Track = new(0.45f, 0.48f, 0.58f, 1f);
    public static readonly Color Obstacle = new(0.55f, 0.55f, 0.62f, 1f);
    public static readonly Color Moving = new(0.30f, 0.90f, 0.80f, 1f);
    public static readonly Color Life = new(0.95f, 0.30f, 0.40f, 1f);
    public static readonly Color Cover = new(0.05f, 0.06f, 0.08f, 1f);
    public static readonly Color Panel = new(0.14f, 0.16f, 0.22f, 1f);
    // Deep enough that a button's light caption reads on it (above 3:1) and light enough to stand off the view.
    public static readonly Color Button = new(0.18f, 0.42f, 0.82f, 1f);
    public static readonly Color Text = new(0.95f, 0.96f, 1.00f, 1f);
    public static readonly Color Hint = new(0.70f, 0.74f, 0.82f, 1f);

    /// <summary>The arms of a triple cable that lead nowhere: present, as the cable needs all four, but never seen.</summary>
    public static readonly Color Unseen = new(1f, 1f, 1f, 0f);
}
