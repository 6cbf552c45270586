using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>The closing sequence that both faders share: the screen is covered in 25 steps of 0.02 s.</summary>
internal static class SceneCover
{
    private const float Step = 0.04f;
    private const float Wait = 0.02f;

    /// <summary>
    /// Tints the fader from clear to opaque. The alpha is stepped in single precision and not clamped, so the last
    /// tint is the first value that is not below 1.
    /// </summary>
    public static Routine Close(Sprite sprite)
    {
        var alpha = 0f;
        do
        {
            alpha += Step;
            yield return Wait;
            sprite.Color = Color.WhiteAlpha(alpha);
        }
        while (alpha < 1f);
    }
}
