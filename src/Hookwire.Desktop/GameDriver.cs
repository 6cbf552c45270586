using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Hands each frame of input to the game, or holds the game while it is paused: then no input reaches it and no
/// frame runs, so its clock, routines and physics stand still and nothing of its state changes.
/// </summary>
/// <remarks>
/// While paused the GUI is still drawn (a log console stays on screen) but is fed a frame without pointer, keys or
/// typing, so it takes no click either.
/// </remarks>
internal sealed class GameDriver
{
    private readonly Engine _engine;
    private readonly InputRouter _router;
    private readonly GuiState _gui;
    private readonly GamePause _pause;
    private readonly InputFrame _still = new();

    public GameDriver(Engine engine, InputRouter router, GuiState gui, GamePause pause)
    {
        _engine = engine;
        _router = router;
        _gui = gui;
        _pause = pause;
    }

    /// <summary>The keyboard's and the pad's focus on the board.</summary>
    public FocusRing Focus { get; } = new();

    /// <summary>Plays one frame; false when the game is paused and the frame was held.</summary>
    /// <remarks>The focus moves after the frame's input reaches the engine, so a press on it joins the frame's clicks.</remarks>
    public bool Step(InputFrame frame, FocusMove move = FocusMove.None, bool press = false)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_pause.Paused)
        {
            _still.Clear();
            _still.Width = frame.Width;
            _still.Height = frame.Height;
            _gui.Feed(_still);
            return false;
        }

        _router.Apply(frame, _engine.Input, _gui);
        Focus.Update(_engine, move, press);
        _engine.RunFrame(frame.DeltaTime);
        return true;
    }
}
