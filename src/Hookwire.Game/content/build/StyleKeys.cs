namespace Hookwire.Content.Build;

/// <summary>
/// The drawing hints a sprite's <c>Style</c> carries, as <c>key=value</c> pairs: what a picture is beyond its name,
/// so that the host draws (and colours) a piece by what it is, never by the colour it was given.
/// </summary>
public static class StyleKeys
{
    /// <summary>The sides a cable or switch reaches, as drawn: letters among L, R, U, D separated by commas.</summary>
    public const string Arms = "arms";

    /// <summary>The one side a triple cable's arm stands on.</summary>
    public const string Side = "side";

    /// <summary>
    /// The mark an antenna shares with every antenna of its group and no other: 1 for the board's first group, 2 for
    /// the next, in the order the board names them.
    /// </summary>
    public const string Group = "group";

    /// <summary>A hook that never rewinds after a collision.</summary>
    public const string Never = "never";

    /// <summary>A bar part that carries a collision sensor: touching it costs a life.</summary>
    public const string Sensor = "sensor";

    /// <summary>A bar part made of two links.</summary>
    public const string Heavy = "heavy";

    /// <summary>A bar lane whose bar rolls faster (<see cref="Fast"/>) or slower (<see cref="Slow"/>) than a plain bar.</summary>
    public const string Speed = "speed";

    public const string Fast = "fast";

    public const string Slow = "slow";

    /// <summary>The text a label shows.</summary>
    public const string Text = "text";

    /// <summary>The value that sets a yes-or-no key.</summary>
    public const string Yes = "yes";

    /// <summary>A yes-or-no key as a style pair.</summary>
    public static string Set(string key) => $"{key}={Yes}";

    /// <summary>A key with its value as a style pair.</summary>
    public static string Pair(string key, string value) => $"{key}={value}";
}
