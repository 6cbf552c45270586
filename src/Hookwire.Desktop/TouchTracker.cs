using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Turns the touch points the window reports each frame into presses and releases. The window only lists the
/// fingers that are down now, so a finger that is gone is released where it was last seen.
/// </summary>
/// <remarks>
/// Fingers take engine pointers 1 and up (0 is the mouse), in the order they came down; the engine's multi-touch
/// switch then decides whether a second finger counts.
/// </remarks>
internal sealed class TouchTracker
{
    /// <summary>The engine tracks this many pointers; the mouse takes the first.</summary>
    private const int MaxFingers = 9;

    private readonly Dictionary<int, (int Pointer, Vector2 At)> _down = [];
    private readonly List<int> _gone = [];

    /// <summary>Compares the fingers down now with the last frame's and adds their presses and releases.</summary>
    public void Update(IReadOnlyList<(int Id, Vector2 At)> fingers, List<PointerEvent> into)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        ArgumentNullException.ThrowIfNull(into);
        _gone.Clear();
        foreach (var (id, state) in _down)
        {
            if (!Contains(fingers, id))
            {
                _gone.Add(id);
                into.Add(new PointerEvent(state.Pointer, false, state.At));
            }
        }

        foreach (var id in _gone)
        {
            _down.Remove(id);
        }

        foreach (var (id, at) in fingers)
        {
            if (_down.TryGetValue(id, out var state))
            {
                _down[id] = (state.Pointer, at);
                continue;
            }

            var pointer = FreePointer();
            if (pointer > 0)
            {
                _down[id] = (pointer, at);
                into.Add(new PointerEvent(pointer, true, at));
            }
        }
    }

    private static bool Contains(IReadOnlyList<(int Id, Vector2 At)> fingers, int id)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }

    private int FreePointer()
    {
        for (var pointer = 1; pointer <= MaxFingers; pointer++)
        {
            var taken = false;
            foreach (var state in _down.Values)
            {
                taken |= state.Pointer == pointer;
            }

            if (!taken)
            {
                return pointer;
            }
        }

        return 0;
    }
}
