namespace Hookwire.Platform;

/// <summary>Names one started timed routine; stays harmless after the routine has ended.</summary>
internal readonly record struct RoutineHandle
{
    internal RoutineHandle(object slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    internal object? Slot { get; }

    internal int Generation { get; }

    public bool IsEmpty => Slot is null;
}
