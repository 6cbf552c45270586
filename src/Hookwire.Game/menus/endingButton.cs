using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The button of the ending screen: the game starts over at level 1.</summary>
internal sealed class endingButton : Component, IPressable
{
    public void OnPressed() => Engine.LoadScene(General.LevelName(1));
}
