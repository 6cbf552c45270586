using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The exit button of a level: it hands the press to the level manager, whose exit does nothing.</summary>
/// <remarks>The application quits only through the back key.</remarks>
internal sealed class Exit : Component, IPressable
{
    private General? general;

    public void OnPressed() => general!.Exit();

    protected override void OnStart() => general = Find("General")!.GetComponent<General>();
}
