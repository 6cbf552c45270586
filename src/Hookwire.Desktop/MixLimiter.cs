using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The soft limiter on everything the audio device plays: quiet sound passes untouched, and anything louder than
/// the knee is bent smoothly towards a ceiling below full scale, so three hooks rolling and a crash at once still
/// leave headroom instead of clipping hard.
/// </summary>
internal static class MixLimiter
{
    /// <summary>The level up to which the mix passes unchanged.</summary>
    public const float Knee = 0.6f;

    /// <summary>The loudest the mix can get: about -1.2 dBFS.</summary>
    public const float Ceiling = 0.87f;

    /// <summary>Limits the samples in place (any channel layout: the curve works sample by sample).</summary>
    public static void Apply(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Limit(samples[i]);
        }
    }

    public static float Limit(float x)
    {
        var size = MathF.Abs(x);
        if (size <= Knee || float.IsNaN(x))
        {
            return x;
        }

        var room = Ceiling - Knee;
        return MathF.CopySign(Knee + (room * MathF.Tanh((size - Knee) / room)), x);
    }

    /// <summary>Puts the limiter on the device's final mix (float samples, two channels).</summary>
    public static unsafe void Attach() => Raylib.AttachAudioMixedProcessor(&OnMix);

    public static unsafe void Detach() => Raylib.DetachAudioMixedProcessor(&OnMix);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMix(void* buffer, uint frames) => Apply(new Span<float>(buffer, (int)frames * 2));
}
