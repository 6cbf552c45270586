namespace Hookwire.Platform;

/// <summary>Whether this copy of the game may write the data folder's progress and settings.</summary>
public enum DataFolderLockState
{
    /// <summary>This copy holds the lock: it alone writes the folder's files.</summary>
    Held,

    /// <summary>Another running copy holds it: this one keeps what changes for the session only.</summary>
    HeldElsewhere,

    /// <summary>The lock file cannot be made (a folder that takes no files): nothing to share, the store finds out itself.</summary>
    Unavailable,
}
