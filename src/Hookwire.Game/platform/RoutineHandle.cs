namespace Hookwire.Platform;

/// <summary>Names one started timed routine; stays harmless after the routine has ended.</summary>
internal readonly record struct RoutineHandle
{
    internal RoutineHandle(object owner, int slot, int generation)
    {
        Owner = owner;
        Slot = slot;
        Generation = generation;
    }

    /// <summary>The scheduler that ran the routine; null for a routine that never started.</summary>
    internal object? Owner { get; }

    /// <summary>The routine's slot number in its scheduler, good while <see cref="Generation"/> matches the slot's.</summary>
    internal int Slot { get; }

    internal int Generation { get; }

    public bool IsEmpty => Owner is null;
}
