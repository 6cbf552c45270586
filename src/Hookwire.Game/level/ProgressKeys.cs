namespace Hookwire.Level;

/// <summary>
/// The keys of the progress record, each with the default its readers name. The store never deletes a key, and
/// nothing tests whether one is present.
/// </summary>
public static class ProgressKeys
{
    /// <summary>The level last entered (read as 0 by the level manager and the arrows, 1 by the loader).</summary>
    public const string Current = "current";

    /// <summary>The highest level entered (read as 0).</summary>
    public const string Max = "max";

    /// <summary>1 once the game was finished (read as 0): from then on the arrows wrap.</summary>
    public const string Ended = "ended";

    /// <summary>Non-zero while a restart (or the very first load) is pending: the fader shows no number (read as 1).</summary>
    public const string Restart = "restart";

    /// <summary>1 once the level-40 screen was seen (read as 0).</summary>
    public const string LevelsOff = "levelsOff";

    /// <summary>The level the menu's start button loads (read as 1; the test button reads it as 0).</summary>
    public const string Level = "Level";
}
