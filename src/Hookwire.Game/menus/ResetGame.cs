using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// The reset button: points the menu's start back at level 1. The rest of the record ("current", "max", "ended")
/// stays, and the player stays where they are.
/// </summary>
internal sealed class ResetGame : Component, IPressable
{
    public void OnPressed() => Engine.Progress.SetInt(ProgressKeys.Level, 1);
}
