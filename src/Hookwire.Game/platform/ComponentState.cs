namespace Hookwire.Platform;

/// <summary>
/// Where a component stands in its lifecycle (the order is written once, on <see cref="Component"/>). The scene moves
/// it from state to state; a move the lifecycle does not allow is a fault of the engine and is refused.
/// </summary>
public enum ComponentState
{
    /// <summary>Added; its creation step has not run.</summary>
    New,

    /// <summary>Created, and not enabled on an active object; it has never started.</summary>
    Created,

    /// <summary>Enabled on an active object (its enabled step ran); its start step is due.</summary>
    StartDue,

    /// <summary>Started, and enabled on an active object: it gets its steps.</summary>
    On,

    /// <summary>Started, then disabled or its object deactivated: it gets no steps until it is on again.</summary>
    Off,

    /// <summary>One of its steps threw: logged once, it gets no step, press, contact or GUI pass again.</summary>
    Faulted,
}
