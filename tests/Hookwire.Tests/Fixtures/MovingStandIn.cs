using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Tests.Fixtures;

/// <summary>Stands in for a moving object (named "Moving"): journals "Hit label" for every "Hit" it receives.</summary>
public sealed class MovingStandIn : Component, IHitReceiver
{
    public string Label { get; set; } = "";

    public List<string> Journal { get; set; } = [];

    public Routine? Hit()
    {
        Journal.Add($"Hit {Label}");
        return null;
    }
}
