using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Tests.Hooks;

/// <summary>Writes its label into a shared journal when "StopMove" reaches it.</summary>
internal sealed class StopRecorder : Component, IStopMoveReceiver
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public void StopMove() => Journal.Add(Label);
}
