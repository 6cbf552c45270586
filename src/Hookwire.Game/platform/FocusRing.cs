namespace Hookwire.Platform;

/// <summary>
/// The keyboard's and the gamepad's hand on the board: one pressable thing of the scene holds the focus, arrows and
/// Tab move it (<see cref="SpatialFocus"/>), and a press on it is a click at its centre, so the game cannot tell the
/// two apart.
/// </summary>
/// <remarks>
/// The focus set is taken afresh on every update: the pressable things whose centre a click would reach now. A piece
/// that faded out, or a board the fader still covers, drops out of it by itself. The host calls <see cref="Update"/>
/// after it has handed the frame's input to the engine and before the engine runs the frame, so the press it queues
/// is taken with the frame's clicks.
/// </remarks>
public sealed class FocusRing
{
    private readonly List<SceneObject> _targets = [];
    private readonly List<Vector2> _centres = [];
    private readonly List<Button> _buttons = [];
    private Vector2? _lastPointer;
    private int _load = -1;

    /// <summary>The focused thing, or null before the keyboard, the pad or the pointer chose one in this scene.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether the focus should be drawn: the keyboard or the pad moved it since the pointer last did.</summary>
    public bool FromKeys { get; private set; }

    /// <summary>The pressable things a click would reach now, and their centres in window pixels.</summary>
    public IReadOnlyList<SceneObject> Targets => _targets;

    public IReadOnlyList<Vector2> Centres => _centres;

    /// <summary>Follows the pointer when it moves, applies a focus move, and queues a press on the focus.</summary>
    public void Update(Engine engine, FocusMove move, bool press)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.LoadCount != _load)
        {
            _load = engine.LoadCount;
            Focused = null;
            FromKeys = false;
        }

        Collect(engine);
        var pointer = engine.Input.PointerPosition;
        if (pointer is { } p && pointer != _lastPointer && engine.ButtonAt(p) is { } under && _targets.Contains(under))
        {
            Focused = under;
            FromKeys = false;
        }

        _lastPointer = pointer;
        var at = Focused is null ? -1 : _targets.IndexOf(Focused);
        if (at < 0)
        {
            Focused = null;
        }

        if (move != FocusMove.None && _targets.Count > 0)
        {
            Focused = _targets[SpatialFocus.Move(_centres, at, move)];
            FromKeys = true;
        }

        if (press && Focused is not null)
        {
            // A press with nothing focused yet only shows where the focus stands.
            var centre = _centres[_targets.IndexOf(Focused)];
            engine.Input.AddPointer(new PointerEvent(0, true, centre));
            engine.Input.AddPointer(new PointerEvent(0, false, centre));
        }
        else if (press && _targets.Count > 0)
        {
            Focused = _targets[SpatialFocus.Move(_centres, -1, FocusMove.Next)];
            FromKeys = true;
        }
    }

    /// <summary>The focused thing's centre in window pixels, for drawing the ring.</summary>
    public Vector2? FocusedCentre => Focused is null ? null : _centres[_targets.IndexOf(Focused)];

    private void Collect(Engine engine)
    {
        _targets.Clear();
        _centres.Clear();
        var scene = engine.CurrentScene;
        var camera = scene?.MainCamera;
        if (scene is null || camera is null)
        {
            return;
        }

        var (w, h) = (engine.Input.ScreenWidth, engine.Input.ScreenHeight);
        // Kept lists, so that a frame allocates nothing.
        _buttons.Clear();
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            scene.Roots[i].GetComponentsInChildren(_buttons);
        }

        foreach (var button in _buttons)
        {
            var obj = button.SceneObject;
            var centre = camera.WorldToScreen(obj.Position, w, h);
            if (button.IsLive && engine.ButtonAt(centre) == obj)
            {
                _targets.Add(obj);
                _centres.Add(centre);
            }
        }
    }
}
