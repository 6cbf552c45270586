using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>The fade that ends a removed piece, or one arm of a triple cable.</summary>
internal static class PieceFade
{
    private const float Step = 0.1f;
    private const float Wait = 0.02f;

    /// <summary>
    /// Ten steps of 0.02 s: each tints the sprites white with the falling alpha (0.9 down to 0.1, then a value
    /// just below 0, stepped in single precision and never clamped); after the last, <paramref name="piece"/> is
    /// switched off.
    /// </summary>
    /// <remarks>
    /// The piece stays active, and visible to probes, until the end switches it off. A removal wave starts one
    /// fade a piece, so the common fade of one sprite allocates nothing but the routine itself.
    /// </remarks>
    public static Routine Run(SceneObject piece, Sprite sprite, Sprite[]? more = null)
    {
        var alpha = 1f;
        do
        {
            alpha -= Step;
            yield return Wait;
            var tint = Color.WhiteAlpha(alpha);
            sprite.Color = tint;
            if (more is not null)
            {
                for (var i = 0; i < more.Length; i++)
                {
                    more[i].Color = tint;
                }
            }
        }
        while (alpha > 0f);

        piece.SetActive(false);
    }
}
