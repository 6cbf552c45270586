using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The main menu's "Levels": asks the host for its level select.</summary>
internal sealed class LevelsButton : Component, IPressable
{
    public void OnPressed() => Engine.Requests.Open(HostRequests.Levels);
}
