namespace Hookwire.Platform;

/// <summary>The scenes the game can load, by name: each name has a builder that fills a fresh scene.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public IReadOnlyList<string> Names => _order;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_builders.ContainsKey(name))
        {
            _order.Add(name);
        }

        _builders[name] = build;
    }

    public bool Contains(string name) => name is not null && _builders.ContainsKey(name);

    internal Action<Scene>? Find(string name) => _builders.GetValueOrDefault(name);
}
