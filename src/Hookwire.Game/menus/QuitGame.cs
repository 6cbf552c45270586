using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The main menu's "Quit": closes the game, as the window's close button does.</summary>
internal sealed class QuitGame : Component, IPressable
{
    public void OnPressed() => Engine.Quit();
}
