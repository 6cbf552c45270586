using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>The fade that ends a removed piece, or one arm of a triple cable.</summary>
internal static class PieceFade
{
    private const float Step = 0.1f;
    private const float Wait = 0.02f;

    /// <summary>
    /// Ten steps of 0.02 s: each tints the sprites white with the falling alpha (0.9 down to 0.1, then a value
    /// just below 0, stepped in single precision and never clamped); after the last, <paramref name="end"/> runs.
    /// </summary>
    /// <remarks>The piece stays active, and visible to probes, until <paramref name="end"/> switches it off.</remarks>
    public static Routine Run(Action end, params Sprite[] sprites)
    {
        var alpha = 1f;
        do
        {
            alpha -= Step;
            yield return Wait;
            var tint = Color.WhiteAlpha(alpha);
            for (var i = 0; i < sprites.Length; i++)
            {
                sprites[i].Color = tint;
            }
        }
        while (alpha > 0f);

        end();
    }
}
