namespace Hookwire.Platform;

/// <summary>A progress store that lives in memory only, for tests and tools.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Every write, in order, so tests can see when a key was written and not only its last value.</summary>
    public List<(string Key, int Value)> Writes { get; } = [];

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <remarks>Refuses the keys the file store refuses, so headless tests meet the game's own limits.</remarks>
    public void SetInt(string key, int value)
    {
        ProgressKey.Check(key);
        _values[key] = value;
        Writes.Add((key, value));
    }

    public bool Has(string key) => _values.ContainsKey(key);
}
