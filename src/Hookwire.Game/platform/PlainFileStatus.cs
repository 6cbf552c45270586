namespace Hookwire.Platform;

/// <summary>How a read of one of the game's files ended.</summary>
public enum PlainFileStatus
{
    Read,
    Missing,

    /// <summary>Something is there but it is not a file the game reads: <see cref="PlainFileRead.Problem"/> says why.</summary>
    Refused,
}
