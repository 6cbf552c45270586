using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>
/// The button state beside the level manager: it mirrors the level manager's button block, for whatever wants to
/// read it without asking the level manager.
/// </summary>
internal sealed class BS : Component
{
    private bool pressed;

    public void Pressed(bool a) => pressed = a;

    public bool GetPressed() => pressed;
}
