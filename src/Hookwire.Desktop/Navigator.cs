using System.Globalization;
using Hookwire.Help;
using Hookwire.Platform;
using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>
/// The host's screens over the game (the pause menu, the level select, the settings): a stack, the top one shown and
/// played with the pointer, the keys or the pad. While any is open the game is held.
/// </summary>
/// <remarks>
/// The pointer presses a button when it goes down and comes up on it, within one frame or over several. Arrows and the
/// stick move the focus by <see cref="SpatialFocus"/>, Tab through reading order, Enter, Space or pad A press it, and
/// Backspace or pad B go back. With --log-ui every screen writes its buttons' rectangles to the log when it opens and
/// when the window changes size, so a script can press them with a real pointer.
/// </remarks>
internal sealed class Navigator
{
    private readonly Shell _shell;
    private readonly bool _logUi;
    private readonly List<UiScreen> _stack = [];
    private readonly List<Vector2> _centres = [];
    private int _focus = -1;
    private bool _fromKeys;
    private Vector2? _lastMouse;
    private int _pressedOn = -1;
    private readonly List<string> _lines = [];
    private readonly List<string> _logged = [];
    private bool _logPending;
    private bool _fresh;

    public Navigator(Shell shell, bool logUi)
    {
        _shell = shell;
        _logUi = logUi;
    }

    public bool Open => _stack.Count > 0;

    public UiScreen? Top => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>How long the top screen has been open, for its fade.</summary>
    public float Shown { get; private set; }

    public void Push(UiScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (Top is { } under)
        {
            under.KeptFocus = (_focus, _fromKeys);
        }

        _stack.Add(screen);
        Opened();
    }

    /// <summary>Closes the top screen (its Back); the screen under it comes back as it was.</summary>
    public void Pop()
    {
        if (_stack.Count > 0)
        {
            _stack.RemoveAt(_stack.Count - 1);
            if (_stack.Count > 0)
            {
                Opened();
                // Back on the screen below, the focus stands on the button that opened the one just closed, so a
                // player on the keys goes on from where they were.
                var top = _stack[^1];
                if (top.KeptFocus is var (focus, fromKeys) && focus >= 0 && focus < top.Buttons.Count)
                {
                    (_focus, _fromKeys) = (focus, fromKeys);
                }

                top.KeptFocus = null;
            }
            else
            {
                Closed();
            }
        }
    }

    public void CloseAll()
    {
        _stack.Clear();
        Closed();
    }

    /// <summary>One frame of the open screens: the requests of the scene, the pause, then the pointer and the keys.</summary>
    public void Handle(InputFrame frame, FrameKeys keys, Viewport view)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(keys);
        var pause = _shell.Aids.Pause;
        while (_shell.Engine.Requests.TryTake(out var asked))
        {
            if (asked == HostRequests.Daily)
            {
                _shell.OpenDaily();
                continue;
            }

            Push(asked == HostRequests.Settings ? new SettingsScreen(_shell) : new LevelSelect(_shell));
        }

        if (PauseScreen.Shows(pause.Reasons) && !_stack.Any(s => s is PauseMenu))
        {
            _stack.Insert(0, new PauseMenu(_shell));
            Opened();
        }

        pause.Set(PauseReasons.Screen, Open);
        if (Top is not { } top)
        {
            return;
        }

        Shown += frame.DeltaTime;
        top.Layout(view);
        _centres.Clear();
        _centres.AddRange(top.Buttons.Select(b => b.Centre));
        LogButtons(top);

        // The key or press that opened a screen is not also its first press.
        if (_fresh)
        {
            _fresh = false;
            _lastMouse = frame.Mouse;
            return;
        }

        Pointer(frame, top);
        if (Top != top)
        {
            return;
        }

        var move = keys.Move();
        if (move != FocusMove.None && top.Buttons.Count > 0)
        {
            _focus = SpatialFocus.Move(_centres, _focus, move);
            _fromKeys = true;
        }

        if (keys.Act(GameAction.Press) && !keys.Alt)
        {
            if (_focus >= 0)
            {
                Press(top, _focus);
            }
            else if (top.Buttons.Count > 0)
            {
                _focus = SpatialFocus.Move(_centres, -1, FocusMove.Next);
                _fromKeys = true;
            }
        }
        else if (keys.Act(GameAction.Back))
        {
            Back(top);
        }
        else if (keys.Act(GameAction.Pause) && top is PauseMenu)
        {
            _shell.Resume();
        }
    }

    private void Pointer(InputFrame frame, UiScreen top)
    {
        if (frame.Mouse is { } mouse && mouse != _lastMouse)
        {
            var under = top.Buttons.FindIndex(b => b.Contains(mouse));
            if (under >= 0)
            {
                _focus = under;
                _fromKeys = false;
            }
        }

        _lastMouse = frame.Mouse;
        foreach (var p in frame.Pointers)
        {
            if (p.PointerId != 0)
            {
                continue;
            }

            var on = top.Buttons.FindIndex(b => b.Contains(p.Screen));
            if (p.Down)
            {
                _pressedOn = on;
            }
            else if (on >= 0 && on == _pressedOn)
            {
                _pressedOn = -1;
                _focus = on;
                Press(top, on);
                return;
            }
            else
            {
                _pressedOn = -1;
            }
        }
    }

    private void Press(UiScreen screen, int index)
    {
        var button = screen.Buttons[index];
        if (button.Locked)
        {
            return;
        }

        button.Press();
        if (_stack.Contains(screen))
        {
            screen.Refresh();
        }
    }

    private void Back(UiScreen top)
    {
        if (!top.Back())
        {
            return;
        }

        if (top is PauseMenu)
        {
            _shell.Resume();
        }
        else
        {
            Pop();
        }
    }

    private void Opened()
    {
        var top = _stack[^1];
        top.Refresh();
        _focus = top.OpenFocus < top.Buttons.Count ? top.OpenFocus : -1;
        // Shown as a keys' focus: the pointer has not put it there.
        _fromKeys = _focus >= 0;
        _pressedOn = -1;
        _lastMouse = null;
        Shown = 0f;
        _logPending = true;
        _fresh = true;
    }

    private void Closed()
    {
        var pause = _shell.Aids.Pause;
        if (pause.Has(PauseReasons.Player) || pause.Has(PauseReasons.Focus) || pause.Has(PauseReasons.Screen))
        {
            _shell.Log.Info("Playing on.");
        }

        pause.Set(PauseReasons.Player, false);
        pause.Set(PauseReasons.Focus, false);
        pause.Set(PauseReasons.Screen, false);
        _pressedOn = -1;
    }

    private void LogButtons(UiScreen top)
    {
        if (!_logUi)
        {
            return;
        }

        // Logged again whenever a rectangle or a label changes: the window's size, a toggle's label.
        _lines.Clear();
        _lines.Add($"ui screen \"{top.Title}\"");
        foreach (var b in top.Buttons)
        {
            _lines.Add(UiLine(b.Label, b.Centre - (b.Size / 2f), b.Size));
        }

        if (!_logPending && _lines.SequenceEqual(_logged))
        {
            return;
        }

        _logPending = false;
        _logged.Clear();
        _logged.AddRange(_lines);
        foreach (var line in _lines)
        {
            _shell.Log.Info(line);
        }
    }

    /// <summary>The line --log-ui writes for a button: its label and its rectangle in whole window pixels.</summary>
    public static string UiLine(string label, Vector2 topLeft, Vector2 size) => string.Create(
        CultureInfo.InvariantCulture,
        $"ui button \"{label}\" {(int)MathF.Round(topLeft.X)} {(int)MathF.Round(topLeft.Y)} {(int)MathF.Round(size.X)} {(int)MathF.Round(size.Y)}");

    public void Draw(OverlayPainter paint, Viewport view, bool reducedMotion)
    {
        if (Top is not { } top)
        {
            return;
        }

        var u = OverlayPainter.Unit(view);
        paint.Begin(reducedMotion ? 1f : Math.Clamp(Shown / 0.15f, 0f, 1f));
        paint.Dim(view, 0.66f);
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f));
        var bottom = top.Buttons.Count > 0 ? top.Buttons.Max(b => b.Centre.Y + (b.Size.Y / 2f)) : view.Y + (u * 12f);
        var left = top.Buttons.Count > 0 ? top.Buttons.Min(b => b.Centre.X - (b.Size.X / 2f)) : centre.X - (u * 10f);
        var panelTop = view.Y + (u * 1.5f);
        var width = MathF.Max((centre.X - left) * 2f, paint.Width(top.Note ?? string.Empty, u * 1.05f)) + (u * 3f);
        var size = new Vector2(MathF.Min(view.Width - u, width), bottom - panelTop + (u * 1.5f));
        paint.Panel(new Vector2(centre.X, panelTop + (size.Y / 2f)), size, u);
        paint.Text(top.Title, new Vector2(centre.X, view.Y + (u * 3f)), u * 2.2f, OverlayPainter.Accent, bold: true, centred: true);
        if (top.Note is { } note)
        {
            paint.Text(note, new Vector2(centre.X, view.Y + (u * 6.4f)), u * 1.05f, OverlayPainter.Ink, centred: true);
        }

        for (var i = 0; i < top.Buttons.Count; i++)
        {
            DrawButton(paint, top.Buttons[i], u, i == _focus);
        }

        if (_focus >= 0 && _focus < top.Buttons.Count && (_fromKeys || top.Buttons[_focus].Contains(_lastMouse ?? new Vector2(-1f))))
        {
            var b = top.Buttons[_focus];
            FocusMark.Draw(paint.Pen, b.Centre, b.Size, u);
        }
    }

    internal static readonly GameColor ButtonFill = new(0.2f, 0.24f, 0.34f, 1f);
    internal static readonly GameColor FocusFill = new(0.3f, 0.36f, 0.5f, 1f);

    /// <summary>The rim of a star not yet earned: light enough to be seen on the tile, hollow so it reads as empty.</summary>
    internal static readonly GameColor EmptyStarRim = OverlayPainter.Quiet;
    private static readonly GameColor LockedFill = new(0.13f, 0.14f, 0.18f, 1f);

    private static void DrawButton(OverlayPainter paint, UiButton b, float u, bool focused)
    {
        var pen = paint.Pen;
        var fill = b.Locked ? LockedFill : focused ? FocusFill : ButtonFill;
        pen.RoundedRect(b.Centre, b.Size, u * 0.5f, fill);
        var ink = b.Locked ? OverlayPainter.Quiet : OverlayPainter.Ink;
        var textSize = u * (b.Stars >= 0 ? 1.35f : 1.1f);
        var lines = (b.Stars > 0 ? 1 : 0) + (b.Detail is null ? 0 : 1);
        var y = b.Centre.Y - (textSize * 0.6f) - (lines * u * 0.6f);
        paint.Text(b.Label, new Vector2(b.Centre.X, y), textSize, ink, bold: true, centred: true);
        y += textSize * 1.25f;
        if (b.Locked && b.Stars >= 0)
        {
            Lock(pen, new Vector2(b.Centre.X, y + (u * 0.5f)), u * 0.55f);
        }

        if (b.Stars > 0)
        {
            for (var s = 0; s < 3; s++)
            {
                var at = new Vector2(b.Centre.X + ((s - 1) * u * 1.2f), y + (u * 0.5f));
                if (s < b.Stars)
                {
                    Star(pen, at, u * 0.55f, OverlayPainter.Accent);
                }
                else
                {
                    Star(pen, at, u * 0.55f, EmptyStarRim);
                    Star(pen, at, u * 0.34f, fill);
                }
            }

            y += u * 1.2f;
        }

        if (b.Detail is { } detail)
        {
            paint.Text(detail, new Vector2(b.Centre.X, y), u * 0.8f, OverlayPainter.Quiet, centred: true);
        }
    }

    /// <summary>A five-pointed star: a level's stars are shapes, not glyphs, so no font need carry them.</summary>
    private static void Star(Pen pen, Vector2 centre, float radius, GameColor color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            points[i] = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        for (var i = 0; i < 10; i += 2)
        {
            pen.Triangle(centre, points[(i + 9) % 10], points[i], color);
            pen.Triangle(centre, points[i], points[i + 1], color);
        }
    }

    private static void Lock(Pen pen, Vector2 centre, float size)
    {
        pen.Ring(centre - new Vector2(0f, size * 0.55f), size * 0.38f, size * 0.6f, 180f, 360f, OverlayPainter.Quiet);
        pen.Rect(centre + new Vector2(0f, size * 0.2f), new Vector2(size * 1.4f, size), OverlayPainter.Quiet);
    }
}
