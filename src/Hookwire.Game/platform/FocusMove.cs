namespace Hookwire.Platform;

/// <summary>A step of the keyboard's or the gamepad's focus: a direction on the screen, or on in reading order.</summary>
public enum FocusMove
{
    None,
    Left,
    Right,
    Up,
    Down,

    /// <summary>Tab: the next thing in reading order, round to the first after the last.</summary>
    Next,

    /// <summary>Shift+Tab: the one before, round to the last before the first.</summary>
    Previous,
}
