using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The keys of the frame being played, as acts of the key table: which went down in it (a tap shorter than the frame
/// included), which are held, and the repeats of a held direction, so a held arrow or stick walks on through a list.
/// </summary>
/// <remarks>
/// Read from <see cref="InputFrame"/>s alone, live or replayed, so the host's keys replay with the game's.
/// </remarks>
internal sealed class FrameKeys
{
    /// <summary>How long a direction is held before it repeats, and how often it repeats then, in seconds.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.1f;

    private static readonly GameAction[] Repeating = [GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right];

    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _held = [];
    private readonly Dictionary<Key, float> _heldFor = [];
    private readonly HashSet<Key> _repeated = [];
    private readonly List<Key> _scratch = [];

    private readonly Func<Key, bool> _pressed;

    public FrameKeys(Bindings bindings)
    {
        Bindings = bindings;
        _pressed = Pressed;
    }

    public Bindings Bindings { get; }

    public bool Shift => _held.Contains(Key.LeftShift) || _held.Contains(Key.RightShift);

    public bool Alt => _held.Contains(Key.LeftAlt) || _held.Contains(Key.RightAlt);

    public void Read(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _down.Clear();
        _repeated.Clear();
        foreach (var change in frame.Keys)
        {
            if (change.Down)
            {
                _down.Add(change.Key);
                _held.Add(change.Key);
                _heldFor[change.Key] = 0f;
            }
            else
            {
                _held.Remove(change.Key);
                _heldFor.Remove(change.Key);
            }
        }

        _scratch.Clear();
        _scratch.AddRange(_heldFor.Keys);
        foreach (var key in _scratch)
        {
            if (_down.Contains(key) || !IsDirection(key))
            {
                continue;
            }

            var before = _heldFor[key];
            var after = before + frame.DeltaTime;
            _heldFor[key] = after;
            if (after >= RepeatDelay && (before < RepeatDelay || (int)((after - RepeatDelay) / RepeatEvery) != (int)((before - RepeatDelay) / RepeatEvery)))
            {
                _repeated.Add(key);
            }
        }
    }

    /// <summary>Lets go of every key: a paused or unfocused window must not see a key as held for good.</summary>
    public void ReleaseAll()
    {
        _held.Clear();
        _heldFor.Clear();
    }

    /// <summary>Whether the key went down in this frame, or a held direction repeated.</summary>
    public bool Pressed(Key key) => _down.Contains(key) || _repeated.Contains(key);

    public bool Held(Key key) => _held.Contains(key);

    public bool Act(GameAction action) => Bindings.Pressed(action, _pressed, Shift);

    /// <summary>The focus move the frame asks for, if any.</summary>
    public FocusMove Move() =>
        Act(GameAction.Up) ? FocusMove.Up
        : Act(GameAction.Down) ? FocusMove.Down
        : Act(GameAction.Left) ? FocusMove.Left
        : Act(GameAction.Right) ? FocusMove.Right
        : Act(GameAction.Previous) ? FocusMove.Previous
        : Act(GameAction.Next) ? FocusMove.Next
        : FocusMove.None;

    private bool IsDirection(Key key)
    {
        foreach (var action in Repeating)
        {
            foreach (var chord in Bindings.KeysFor(action))
            {
                if (chord.Key == key)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
