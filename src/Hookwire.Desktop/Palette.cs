using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The colours the board is drawn in. The game's own palette draws every sprite as the scene tints it; the
/// high-contrast palette gives each kind of picture one strong colour on a black view, keeping only the scene's
/// opacity, so fades and hidden parts stay exactly as they are.
/// </summary>
internal sealed class Palette
{
    private static readonly Color Black = new(0f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    public static readonly Palette Game = new(highContrast: false);

    public static readonly Palette HighContrast = new(highContrast: true);

    private Palette(bool highContrast) => IsHighContrast = highContrast;

    public bool IsHighContrast { get; }

    /// <summary>The view's background behind the board.</summary>
    public Color Background(Color scene) => IsHighContrast ? Black : scene;

    /// <summary>The tint a sprite is drawn with.</summary>
    public Color Tint(Sprite sprite, Color tint)
    {
        if (!IsHighContrast)
        {
            return tint;
        }

        var strong = sprite.Picture switch
        {
            "starter" => new Color(0.15f, 1f, 0.25f, 1f),
            "cable" or "cable-triple" or "cable-arm" => White,
            "switch" => new Color(1f, 0.9f, 0f, 1f),
            "antenna" => new Color(1f, 0.3f, 1f, 1f),
            "hook" => Warm(sprite.Fill) ? new Color(1f, 0.3f, 0.1f, 1f) : new Color(1f, 0.6f, 0f, 1f),
            "hider" => new Color(0.3f, 0.3f, 0.45f, 1f),
            "bar-part" => Warm(sprite.Fill) ? new Color(1f, 0.25f, 0.25f, 1f) : White,
            "killer" or "sensor" => new Color(1f, 0.15f, 0.15f, 1f),
            "obstacle" => new Color(0.85f, 0.85f, 0.85f, 1f),
            "moving" => new Color(0f, 1f, 1f, 1f),
            "life" => new Color(1f, 0.2f, 0.35f, 1f),
            "label" or "dot" => White,
            "fader" => Black,
            "panel" => new Color(0.08f, 0.08f, 0.1f, 1f),
            "button" or "arrow-left" or "arrow-right" or "restart" => new Color(0f, 0.45f, 1f, 1f),
            _ => White,
        };

        return strong with { A = tint.A };
    }

    /// <summary>
    /// The scene tells a bar that costs a life on touch, and a hook that never rewinds, from their kin by a red or
    /// orange fill alone; they keep their warning here.
    /// </summary>
    private static bool Warm(Color fill) => fill.R - fill.G > 0.3f;

    /// <summary>The colour a text mesh is drawn in.</summary>
    public Color Text(Color tint) => IsHighContrast ? White with { A = tint.A } : tint;
}
