namespace Hookwire.Content.Build;

/// <summary>
/// The name of every picture the game's scenes show, as a sprite's <c>Picture</c>. The builders give them and the
/// host draws each one (docs/pictures.md); both take the names from here, so a renamed picture cannot leave one side
/// drawing a plain box.
/// </summary>
public static class PictureNames
{
    /// <summary>A plain rounded box: also what the host draws for a name it does not know.</summary>
    public const string Box = "box";

    public const string Starter = "starter";
    public const string Cable = "cable";

    /// <summary>The centre of a triple cable; its arms are <see cref="CableArm"/> children.</summary>
    public const string CableTriple = "cable-triple";

    public const string CableArm = "cable-arm";
    public const string Switch = "switch";
    public const string Antenna = "antenna";
    public const string Hook = "hook";

    /// <summary>The shutter over a hook's bar.</summary>
    public const string Hider = "hider";

    /// <summary>The lane a hook's bar rolls along, from the hook to its killer.</summary>
    public const string BarPath = "bar-path";

    public const string BarPart = "bar-part";
    public const string Killer = "killer";
    public const string Obstacle = "obstacle";
    public const string Sensor = "sensor";
    public const string Moving = "moving";
    public const string Life = "life";

    /// <summary>A line of text, given in the style's <see cref="StyleKeys.Text"/>.</summary>
    public const string Label = "label";

    /// <summary>The faders' cover over the whole view.</summary>
    public const string Fader = "fader";

    public const string Button = "button";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string Restart = "restart";
    public const string Dot = "dot";
    public const string Panel = "panel";
}
