namespace Hookwire.Platform;

/// <summary>Keys the engine knows. Escape keeps the code 27 that the level manager's back key is defined by.</summary>
public enum Key
{
    None = 0,
    Enter = 13,
    Escape = 27,
    Space = 32,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftAlt = 256,
    RightAlt,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    Left,
    Right,
    Up,
    Down,
    Backspace,
    Tab,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    // The first gamepad, as the host reads it: the d-pad and the left stick (past its dead zone) as the four
    // directions, and the face and middle buttons. They travel as keys so a recording carries them like any other.
    PadUp = 400,
    PadDown,
    PadLeft,
    PadRight,
    PadA,
    PadB,
    PadStart,
    PadSelect,

    // The top face button: the hint, so a player on the pad can ask for one as a keyboard player asks with H.
    PadY,
}
