using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// What the window shows and logs of the pressable things: the board's focus when the keys or the pad put it there,
/// and with --log-ui the scene's buttons where they are seen.
/// </summary>
internal sealed class FocusOverlay
{
    private readonly Engine _engine;
    private readonly FocusRing _focus;
    private readonly EngineLog _log;
    private readonly bool _logUi;
    private string _uiLogged = string.Empty;

    public FocusOverlay(Engine engine, FocusRing focus, EngineLog log, bool logUi)
    {
        _engine = engine;
        _focus = focus;
        _log = log;
        _logUi = logUi;
    }

    /// <summary>
    /// With --log-ui, the pressable things of the scene, by name with their rectangles, whenever the set changes: once
    /// the fader uncovers the board, and as pieces fade out or arrows hide.
    /// </summary>
    public void LogSceneButtons()
    {
        var focus = _focus;
        // The set is taken before the frame runs: after a load at the frame's end it still holds the last scene's.
        if (!_logUi || _engine.CurrentScene is not { MainCamera: { } camera } scene || focus.Targets.Count == 0 || focus.Targets[0].Scene != scene)
        {
            return;
        }

        var lines = new List<string>(focus.Targets.Count);
        for (var i = 0; i < focus.Targets.Count; i++)
        {
            var (centre, size) = Seen(focus.Targets[i], focus.Centres[i], camera);
            lines.Add(Navigator.UiLine(Caption(focus.Targets[i]), centre - (size / 2f), size));
        }

        var all = $"{_engine.LoadCount}\n{string.Join('\n', lines)}";
        if (all == _uiLogged)
        {
            return;
        }

        _uiLogged = all;
        _log.Info($"ui screen \"{scene.Name}\"");
        foreach (var line in lines)
        {
            _log.Info(line);
        }
    }

    /// <summary>
    /// What a button reads in the window: its caption when it carries one (the start button names the level it
    /// opens), else its name.
    /// </summary>
    internal static string Caption(SceneObject obj)
    {
        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (obj.GetChild(i).GetComponent<Sprite>() is { Picture: PictureNames.Label } sprite
                && StyleHints.Parse(sprite.Style)[StyleKeys.Text] is { Length: > 0 } text)
            {
                return text;
            }
        }

        return obj.Name;
    }

    /// <summary>The board's focus, unless a screen or the pause covers the board.</summary>
    public void Draw(OverlayPainter paint, Viewport view, bool covered)
    {
        var focus = _focus;
        if (!focus.FromKeys || focus.FocusedCentre is not { } centre || covered
            || _engine.CurrentScene is not { MainCamera: { } camera } scene || focus.Focused!.Scene != scene)
        {
            return;
        }

        var (at, size) = Seen(focus.Focused, centre, camera);
        paint.Begin(1f);
        FocusMark.Draw(paint.Pen, at, size, OverlayPainter.Unit(view));
    }

    /// <summary>
    /// Where a pressable thing is seen in the window, and how big: the board is drawn zoomed, so its pieces are not
    /// where the game has them (<see cref="BoardView"/>); everything else is.
    /// </summary>
    private (Vector2 Centre, Vector2 Size) Seen(SceneObject obj, Vector2 gameCentre, Camera camera)
    {
        var (w, h) = (_engine.Input.ScreenWidth, _engine.Input.ScreenHeight);
        var box = obj.GetComponent<BoxCollider>();
        var size = box is null ? Vector2.Zero : new Vector2(box.Size.X, box.Size.Y) * camera.PixelsPerUnit(w, h);
        var board = BoardView.Of(obj.Scene);
        if (board.Zoom.IsIdentity || !BoardView.OnBoard(obj))
        {
            return (gameCentre, size);
        }

        var view = ViewTransform.For(camera, w, h);
        return (Vector2.Transform(board.Seen(obj.Position), view.WorldToScreen), size * board.Scale);
    }
}
