using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// The menu's "Daily" button: asks the host for the level of the day, which the host draws from the UTC date, proves
/// and plays with progress of its own, so the run's progress stays as it was.
/// </summary>
internal sealed class DailyGame : Component, IPressable
{
    public void OnPressed() => Engine.Requests.Open(HostRequests.Daily);
}
