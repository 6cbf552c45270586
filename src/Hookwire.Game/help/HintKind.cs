namespace Hookwire.Help;

/// <summary>What a hint tells the player.</summary>
public enum HintKind
{
    /// <summary>Press the start piece now.</summary>
    Press,

    /// <summary>Turn a switch (one press or more) before the next start.</summary>
    Turn,

    /// <summary>No order of presses finishes the board as it stands: the level has to start again.</summary>
    NoWay,

    /// <summary>No way now, but a block is still sliding in view: once it has gone, a way may open.</summary>
    Wait,

    /// <summary>The search ran out of time or presses before it found a way.</summary>
    OutOfTime,

    /// <summary>The board could not be looked at (it could not be copied, or it is not a level).</summary>
    Unavailable,
}
