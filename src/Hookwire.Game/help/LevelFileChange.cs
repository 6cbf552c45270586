namespace Hookwire.Help;

/// <summary>What a look at an author's level file found.</summary>
public enum LevelFileChange
{
    /// <summary>The file reads as it did the last time.</summary>
    None,

    /// <summary>A new good version: it is registered and ready to play.</summary>
    Loaded,

    /// <summary>The file changed and has a mistake; the last good version stays.</summary>
    Broken,
}
