namespace Hookwire.Tests.Fixtures;

/// <summary>The values a fade sets, worked out independently of the game: single-precision accumulation, no clamping.</summary>
public static class FloatSteps
{
    /// <summary>Adds <paramref name="step"/> to <paramref name="start"/> until <paramref name="goOn"/> fails; every value, the last included.</summary>
    public static float[] Accumulate(float start, float step, Func<float, bool> goOn)
    {
        ArgumentNullException.ThrowIfNull(goOn);
        var values = new List<float>();
        var alpha = start;
        do
        {
            alpha += step;
            values.Add(alpha);
        }
        while (goOn(alpha));

        return [.. values];
    }

    /// <summary>The ten tints of a piece fade: 0.9 down to 0.1, then a value just below 0.</summary>
    public static float[] PieceFade { get; } = Accumulate(1f, -0.1f, a => a > 0f);
}
