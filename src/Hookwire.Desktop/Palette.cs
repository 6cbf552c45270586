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

    // A piece's kind beyond its picture (a sensor bar, a hook that never rewinds) is read from its style, never
    // guessed from the colour the scene gave it.
    private readonly StyleCache _styles = new();

    private Palette(bool highContrast) => IsHighContrast = highContrast;

    public bool IsHighContrast { get; }

    /// <summary>The view's background behind the board.</summary>
    public Color Background(Color scene) => IsHighContrast ? Black : scene;

    /// <summary>
    /// The tint a sprite is drawn with. The strong colours keep the hue the levels name (a green start piece, orange
    /// switches and never-rewinding hooks, red bars that bite, teal sliding blocks), only brighter.
    /// </summary>
    public Color Tint(Sprite sprite, Color tint)
    {
        if (!IsHighContrast)
        {
            return tint;
        }

        var hints = _styles.Get(sprite.Style);
        var strong = sprite.Picture switch
        {
            PictureNames.Starter => new Color(0.15f, 1f, 0.25f, 1f),
            PictureNames.Cable or PictureNames.CableTriple or PictureNames.CableArm => White,
            PictureNames.Switch => new Color(1f, 0.62f, 0.1f, 1f),
            PictureNames.Antenna => new Color(1f, 0.45f, 1f, 1f),
            PictureNames.Hook => Pictures.IsSet(hints, StyleKeys.Never) ? new Color(1f, 0.55f, 0.2f, 1f) : new Color(1f, 0.7f, 0f, 1f),
            PictureNames.Hider => new Color(0.55f, 0.6f, 0.8f, 1f),
            PictureNames.BarPart => Pictures.IsSet(hints, StyleKeys.Sensor) ? new Color(1f, 0.5f, 0.45f, 1f) : White,
            PictureNames.BarPath => new Color(0.7f, 0.75f, 0.85f, 1f),
            PictureNames.Killer or PictureNames.Sensor => new Color(1f, 0.45f, 0.4f, 1f),
            PictureNames.Obstacle => new Color(0.85f, 0.85f, 0.85f, 1f),
            PictureNames.Moving => new Color(0.1f, 0.85f, 0.75f, 1f),
            PictureNames.Life => new Color(1f, 0.5f, 0.6f, 1f),
            // A caption stands on its bright button, where only dark letters reach the contrast white ones have on black.
            PictureNames.Label when sprite.SceneObject.Parent?.GetComponent<Sprite>() is { Picture: PictureNames.Button } => Black,
            PictureNames.Label or PictureNames.Dot => White,
            PictureNames.Fader => Black,
            PictureNames.Panel => new Color(0.08f, 0.08f, 0.1f, 1f),
            PictureNames.Button or PictureNames.ArrowLeft or PictureNames.ArrowRight or PictureNames.Restart => new Color(0.35f, 0.65f, 1f, 1f),
            _ => White,
        };

        return strong with { A = tint.A };
    }

    /// <summary>The colour of a fader's cover that a scene opens under.</summary>
    public Color Cover(Color scene) => IsHighContrast ? Black : scene with { A = 1f };

    /// <summary>The colour a text mesh is drawn in.</summary>
    public Color Text(Color tint) => IsHighContrast ? White with { A = tint.A } : tint;
}
