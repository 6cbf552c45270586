namespace Hookwire.Platform;

/// <summary>A tint: red, green, blue and alpha as floats, 1 meaning full. Values are kept as given, never clamped.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>White with the given opacity: the tint every fade of the game sets.</summary>
    public static Color WhiteAlpha(float alpha) => new(1f, 1f, 1f, alpha);

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
