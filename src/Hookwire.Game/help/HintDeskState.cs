namespace Hookwire.Help;

/// <summary>Where a hint request stands.</summary>
public enum HintDeskState
{
    Idle,

    /// <summary>Asked for while the board moved: waits for it to settle.</summary>
    Waiting,

    /// <summary>The search runs on another thread.</summary>
    Searching,

    /// <summary>A hint, or why there is none, is on the board.</summary>
    Showing,
}
