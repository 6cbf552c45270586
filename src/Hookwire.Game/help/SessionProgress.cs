using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The progress record the engine reads and writes: the player's saved one, until an author's level file is opened;
/// from then on one of the session's own, so that trying out "level 50" never unlocks the player's levels.
/// </summary>
public sealed class SessionProgress : IProgressStore
{
    private readonly IProgressStore _saved;
    private IProgressStore _current;

    public SessionProgress(IProgressStore saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        _saved = saved;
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

    /// <summary>Goes back to the player's saved record, as when no level file was ever opened.</summary>
    public void EndOwn()
    {
        _current = _saved;
        Own = false;
    }

    public int GetInt(string key, int defaultValue) => Holder(key).GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Holder(key).SetInt(key, value);

    /// <summary>The day's best belongs to the player, though the level of the day plays as a level file of its own.</summary>
    private IProgressStore Holder(string key) =>
        key.StartsWith(Content.Generation.DailyLevel.KeyPrefix, StringComparison.Ordinal) ? _saved : _current;
}
