namespace Hookwire.Desktop;

/// <summary>
/// The part of a level file's line that fits on the error screen: all of it when it fits, else a window around the
/// mistake's column with an ellipsis where it was cut, so the caret under the column is always on screen.
/// </summary>
internal static class SourceWindow
{
    public const char Ellipsis = '\u2026';

    /// <summary>The text to show and where in it the caret goes (null when the mistake has no column).</summary>
    /// <param name="line">The line as written.</param>
    /// <param name="column">The mistake's column, from 1; 0 or less for none.</param>
    /// <param name="room">How many characters fit, at least a few.</param>
    public static (string Shown, int? Caret) Cut(string line, int column, int room)
    {
        ArgumentNullException.ThrowIfNull(line);
        room = Math.Max(room, 8);
        line = line.Replace('\t', ' ');

        // A column past the end points just after the last character, where something was missing.
        int? at = column >= 1 ? Math.Min(column - 1, line.Length) : null;
        if (line.Length <= room)
        {
            return (line, at);
        }

        // Room for the caret's character and the ellipses on both sides.
        var keep = room - 2;
        var start = at is { } a ? Math.Clamp(a - (keep / 2), 0, line.Length - keep) : 0;
        var end = Math.Min(line.Length, start + keep);
        var head = start > 0 ? Ellipsis.ToString() : string.Empty;
        var tail = end < line.Length ? Ellipsis.ToString() : string.Empty;
        return (head + line[start..end] + tail, at is { } c ? c - start + head.Length : null);
    }
}
