namespace Hookwire.Desktop;

/// <summary>Parses each distinct style text once: a board has hundreds of sprites but a handful of styles.</summary>
internal sealed class StyleCache
{
    private const int MaxEntries = 4096;
    private readonly Dictionary<string, StyleHints> _parsed = new(StringComparer.Ordinal);

    public StyleHints Get(string? style)
    {
        if (string.IsNullOrEmpty(style))
        {
            return StyleHints.Empty;
        }

        if (!_parsed.TryGetValue(style, out var hints))
        {
            // A scene that writes a fresh style every frame must not grow the cache without end.
            if (_parsed.Count >= MaxEntries)
            {
                _parsed.Clear();
            }

            hints = StyleHints.Parse(style);
            _parsed[style] = hints;
        }

        return hints;
    }
}
