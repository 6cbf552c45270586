using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The progress record the engine reads and writes: the player's saved one, until an author's level file is opened;
/// from then on one of the session's own, so that trying out "level 50" never unlocks the player's levels.
/// </summary>
public sealed class SessionProgress : IProgressStore
{
    private IProgressStore _current;

    public SessionProgress(IProgressStore saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        _current = saved;
    }

    /// <summary>Whether the session keeps a record of its own, apart from the saved one.</summary>
    public bool Own { get; private set; }

    /// <summary>Starts a fresh record of the session's own: each level file opened plays from empty progress.</summary>
    public void StartOwn()
    {
        _current = new MemoryProgressStore();
        Own = true;
    }

    public int GetInt(string key, int defaultValue) => _current.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _current.SetInt(key, value);
}
