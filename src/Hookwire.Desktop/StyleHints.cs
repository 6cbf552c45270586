namespace Hookwire.Desktop;

/// <summary>
/// The drawing hints of a sprite's <c>Style</c>: <c>key=value</c> pairs separated by <c>;</c>. Keys are matched
/// without regard to case; blanks around keys and values are dropped; a pair without <c>=</c> is a key with an empty
/// value; the last of two equal keys wins.
/// </summary>
internal sealed class StyleHints
{
    public static readonly StyleHints Empty = new(string.Empty);

    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    private StyleHints(string style)
    {
        foreach (var part in style.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var key = eq < 0 ? part : part[..eq].Trim();
            if (key.Length > 0)
            {
                _values[key] = eq < 0 ? string.Empty : part[(eq + 1)..].Trim();
            }
        }
    }

    public static StyleHints Parse(string? style) =>
        string.IsNullOrWhiteSpace(style) ? Empty : new StyleHints(style);

    public string? this[string key] => _values.GetValueOrDefault(key);

    public string Get(string key, string fallback = "") => _values.GetValueOrDefault(key) ?? fallback;

    /// <summary>The sides named in a list such as <c>R,U</c> (letters L, R, U, D; anything else is ignored).</summary>
    public Sides GetSides(string key)
    {
        var sides = Sides.None;
        foreach (var c in Get(key))
        {
            sides |= char.ToUpperInvariant(c) switch
            {
                'L' => Sides.Left,
                'R' => Sides.Right,
                'U' => Sides.Up,
                'D' => Sides.Down,
                _ => Sides.None,
            };
        }

        return sides;
    }
}
