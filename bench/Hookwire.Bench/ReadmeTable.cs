using System.Globalization;

namespace Hookwire.Bench;

/// <summary>
/// Keeps the latest table of a whole full run in bench/README.md, between two marker lines of a section of its own,
/// so the rest of the notes (written by hand) stay as they are.
/// </summary>
internal static class ReadmeTable
{
    public const string Start = "<!-- The latest table: written by a whole full run between these two lines. -->";
    public const string End = "<!-- The end of the latest table. -->";

    /// <summary>Replaces the section's table with <paramref name="table"/>; says what it did, for the console.</summary>
    public static string Write(string table, DateTime when)
    {
        var path = BuildPaths.Of("BenchReadme");
        if (!File.Exists(path))
        {
            return $"The table was not written to {path}: there is no such file.";
        }

        var text = File.ReadAllText(path);
        if (Replace(text, table, when) is not { } updated)
        {
            return $"The table was not written to {path}: its marker lines are missing.";
        }

        File.WriteAllText(path, updated);
        return $"The table was written to {path}.";
    }

    /// <summary>The text with the section between the markers replaced; null when the markers are not both there.</summary>
    public static string? Replace(string text, string table, DateTime when)
    {
        var start = text.IndexOf(Start, StringComparison.Ordinal);
        var end = start < 0 ? -1 : text.IndexOf(End, start, StringComparison.Ordinal);
        if (end < 0)
        {
            return null;
        }

        var section = string.Create(CultureInfo.InvariantCulture, $"{Start}\n\nA whole full run on {when:yyyy-MM-dd HH:mm} UTC, medians; each figure beside its baseline from the same run.\n\n{table.TrimEnd()}\n\n");
        return string.Concat(text.AsSpan(0, start), section, text.AsSpan(end));
    }
}
