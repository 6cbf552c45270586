namespace Hookwire.Help;

/// <summary>What a key or a pad button can do: the acts of <see cref="Bindings"/>, by the name settings.json uses.</summary>
public enum GameAction
{
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
    Press,
    Back,
    Pause,
    Help,
    Hint,
    Mute,
    Restart,
    Contrast,
    FullScreen,
    Screenshot,
}
