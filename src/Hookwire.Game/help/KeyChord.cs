using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>A key, with or without Shift held: "Tab" and "Shift+Tab" are two bindings.</summary>
public readonly record struct KeyChord(Key Key, bool Shift = false)
{
    private const string ShiftPrefix = "Shift+";

    public override string ToString() => (Shift ? ShiftPrefix : string.Empty) + Name(Key);

    /// <summary>Reads "H", "F1", "Shift+Tab", "PadA" (any case); false for a name the game has no key for.</summary>
    public static bool TryParse(string? text, out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var shift = text.StartsWith(ShiftPrefix, StringComparison.OrdinalIgnoreCase);
        var name = shift ? text[ShiftPrefix.Length..] : text;
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
        {
            return false;
        }

        chord = new KeyChord(key, shift);
        return true;
    }

    /// <summary>A key as the help names it: letters and function keys as printed on them, pad buttons in words.</summary>
    public static string Name(Key key) => key switch
    {
        Key.PadUp => "Pad up",
        Key.PadDown => "Pad down",
        Key.PadLeft => "Pad left",
        Key.PadRight => "Pad right",
        Key.PadA => "Pad A",
        Key.PadB => "Pad B",
        Key.PadStart => "Pad Start",
        Key.PadSelect => "Pad Select",
        Key.PadY => "Pad Y",
        _ => key.ToString(),
    };
}
