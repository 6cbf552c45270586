/*
 * Records each engine callback as a line of text and then runs an optional delegate, so that a
 * test can check the order of calls and act from inside one of them. The line is added before the
 * delegate runs, so whatever the delegate causes appears after it.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

/// <summary>A component that writes what happens to it into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Settable, so that several probes can be given one list and their calls read as a single
    /// sequence.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Probe>? OnCreateDo { get; set; }

    public Action<Probe>? OnStartDo { get; set; }

    public Action<Probe>? OnPhysicsDo { get; set; }

    public Action<Probe>? OnFrameDo { get; set; }

    public Action<Probe, BoxCollider>? OnTriggerDo { get; set; }

    protected override void OnCreate()
    {
        Journal.Add($"create {Label}");
        OnCreateDo?.Invoke(this);
    }

    protected override void OnStart()
    {
        Journal.Add($"start {Label}");
        OnStartDo?.Invoke(this);
    }

    protected override void OnEnabled() => Journal.Add($"enabled {Label}");

    protected override void OnDisabled() => Journal.Add($"disabled {Label}");

    protected override void OnFrame()
    {
        Journal.Add($"frame {Label}");
        OnFrameDo?.Invoke(this);
    }

    protected override void OnPhysicsStep()
    {
        Journal.Add($"physics {Label}");
        OnPhysicsDo?.Invoke(this);
    }

    protected override void OnTriggerBegin(BoxCollider other)
    {
        Journal.Add($"trigger {Label} {other.SceneObject.Name}");
        OnTriggerDo?.Invoke(this, other);
    }

    public void Ping() => Journal.Add($"ping {Label}");

    /// <summary>
    /// Runs under whichever component starts it, yet writes to this probe's journal. The second
    /// line comes after a wait of 0.1 s.
    /// </summary>
    public Routine Pulse()
    {
        Journal.Add($"pulse {Label} 1");
        yield return 0.1f;
        Journal.Add($"pulse {Label} 2");
    }
}
