using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The main menu's "Settings": asks the host for its settings screen.</summary>
internal sealed class SettingsButton : Component, IPressable
{
    public void OnPressed() => Engine.Requests.Open(HostRequests.Settings);
}
