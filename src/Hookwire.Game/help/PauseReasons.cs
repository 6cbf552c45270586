namespace Hookwire.Help;

/// <summary>Why the game's clock stands still; it runs again only when no reason is left.</summary>
[Flags]
public enum PauseReasons
{
    None = 0,

    /// <summary>The player pressed P.</summary>
    Player = 1,

    /// <summary>The window lost the keyboard to another one.</summary>
    Focus = 2,

    /// <summary>The window is minimized.</summary>
    Minimized = 4,

    /// <summary>The help overlay is open.</summary>
    Help = 8,

    /// <summary>One of the host's screens (level select, settings) is open over the game.</summary>
    Screen = 16,
}
