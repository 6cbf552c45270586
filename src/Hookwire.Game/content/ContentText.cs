namespace Hookwire.Content;

/// <summary>What the content parsers share: reading a file, and turning any failure into a content error.</summary>
internal static class ContentText
{
    public static string Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ContentFormatException(path, 0, 0, $"cannot read the file: {e.Message}");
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
