namespace Hookwire.Platform;

/// <summary>What stands at a path where the game expects one of its files.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Pipe,
    Device,
    Socket,
    Link,

    /// <summary>Something stands there, but the system cannot say what (a platform without the call for it).</summary>
    Unknown,
}
