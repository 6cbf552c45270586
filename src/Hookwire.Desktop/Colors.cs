using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>Colour arithmetic of the host: the game keeps colours as unclamped floats, the window wants bytes.</summary>
internal static class Colors
{
    /// <summary>
    /// To bytes, clamped: a fade's last step leaves an opacity just below 0 (or above 1), which draws as the bound.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(GameColor c, float alpha = 1f) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static byte ToByte(float v) =>
        float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static GameColor Times(GameColor a, GameColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Moves a colour towards white by <paramref name="amount"/> (0 to 1), keeping its opacity.</summary>
    public static GameColor Lighten(GameColor c, float amount) =>
        new(c.R + ((1f - c.R) * amount), c.G + ((1f - c.G) * amount), c.B + ((1f - c.B) * amount), c.A);

    /// <summary>Moves a colour towards black by <paramref name="amount"/> (0 to 1), keeping its opacity.</summary>
    public static GameColor Darken(GameColor c, float amount) =>
        new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);
}
