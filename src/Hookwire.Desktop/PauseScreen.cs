using Hookwire.Help;

namespace Hookwire.Desktop;

/// <summary>When the pause menu stands over the game: the player paused, or the window lost the keyboard.</summary>
internal static class PauseScreen
{
    /// <summary>A minimized window or the help hold the game without the menu.</summary>
    public static bool Shows(PauseReasons reasons) => (reasons & (PauseReasons.Player | PauseReasons.Focus)) != 0;
}
