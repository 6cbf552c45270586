namespace Hookwire.Signal;

/// <summary>
/// Finished routines of one kind, kept on the thread that gave them back, to be handed out again: a flood or a
/// removal wave starts one per piece, and a board plays on one thread.
/// </summary>
internal static class KeptRoutines<T>
    where T : class, new()
{
    /// <summary>More than the most routines of a kind under way at once on any board; the rest are left to the collector.</summary>
    private const int MostKept = 1 << 16;

    [ThreadStatic]
    private static Stack<T>? _free;

    /// <summary>A kept routine, or a new one when none is kept; the caller sets it up afresh.</summary>
    public static T Take() => _free is { Count: > 0 } free ? free.Pop() : new T();

    /// <summary>Keeps a routine that has ended for good: the caller gives each one back once.</summary>
    public static void Give(T routine)
    {
        var free = _free ??= new Stack<T>();
        if (free.Count < MostKept)
        {
            free.Push(routine);
        }
    }
}
