/*
 * Lays out a whole WAV file in one array: a fixed header, then one two-byte little-endian sample
 * per input float. Each header field goes to a set offset, and Encode passes the samples through
 * ToPcm one by one.
 */
using System.Buffers.Binary;

namespace Hookwire.Desktop;

/// <summary>Packs mono float samples into a 16-bit PCM WAV file in memory, the form the audio device loads.</summary>
internal static class WavEncoder
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate must be above 0.");
        }

        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own eight-byte chunk head, so 100 samples give 36 + 200 =
        // 236 in a file of 244 bytes. With no samples the result is the header alone.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + (i * 2))..], ToPcm(samples[i]));
        }

        return bytes;
    }

    /// <summary>A sample as 16-bit PCM, clamped: a stray value outside [-1, 1] clips instead of wrapping round.</summary>
    public static short ToPcm(float sample)
    {
        // Clamp hands NaN straight back, so it has to become silence before the cast.
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Scaling by 32767 keeps both ends in range: 1 becomes 32767 and -1 becomes -32767.
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
