using System.Text;

namespace Hookwire.Content.Format;

/// <summary>What the content parsers share: reading a file, and turning any failure into a content error.</summary>
internal static class ContentText
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a content file as UTF-8 text, with or without a byte-order mark.</summary>
    /// <remarks>
    /// A file saved in another encoding is refused at its first byte that is not UTF-8: read leniently, its accents
    /// would turn into replacement characters in a title or a label and nobody would be told.
    /// </remarks>
    public static string Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ContentFormatException(path, 0, 0, $"cannot read the file: {e.Message}");
        }

        if (bytes.AsSpan().StartsWith(Encoding.Unicode.Preamble) || bytes.AsSpan().StartsWith(Encoding.BigEndianUnicode.Preamble))
        {
            // An editor saving "Unicode" writes UTF-16 (or UTF-32) with its mark: read it as the mark says.
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }

        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            var at = start + Math.Max(0, e.Index);
            var lineStart = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(0, at - 1), Math.Max(0, at - start)) + 1;
            var line = 1 + bytes.AsSpan(start, at - start).Count((byte)'\n');
            var column = 1 + Encoding.UTF8.GetCharCount(bytes, Math.Max(lineStart, start), at - Math.Max(lineStart, start));
            throw new ContentFormatException(path, line, column, $"expected UTF-8 text, found the byte 0x{bytes[at]:X2}");
        }
    }

    /// <summary>Runs a parse; whatever else a broken file provokes reaches the author as a content error of that file.</summary>
    public static T Guard<T>(string file, string what, Func<T> parse)
    {
        try
        {
            return parse();
        }
        catch (ContentFormatException)
        {
            throw;
        }
#pragma warning disable CA1031 // Nothing but a content error may leave a parser, whatever the input.
        catch (Exception e)
#pragma warning restore CA1031
        {
            throw new ContentFormatException(file, 0, 0, $"the file could not be read as {what} ({e.GetType().Name}: {e.Message})");
        }
    }
}
