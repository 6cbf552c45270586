using System.Buffers;
using System.Text;

namespace Hookwire.Platform;

/// <summary>What every progress store accepts as a key: any text, as long as it is whole Unicode text.</summary>
internal static class ProgressKey
{
    /// <summary>
    /// Refuses a null key, and a key holding half of a character pair: the file can only store it as a replacement
    /// character, so it would come back as another key (two such keys as one) and its value would be lost.
    /// </summary>
    public static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var rest = key.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != OperationStatus.Done)
            {
                throw new ArgumentException("A progress key must be whole Unicode text; this one holds half of a character pair.", nameof(key));
            }

            rest = rest[used..];
        }
    }
}
