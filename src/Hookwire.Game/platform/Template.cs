namespace Hookwire.Platform;

/// <summary>
/// A recipe for a scene-object tree. <see cref="Scene.Instantiate"/> builds a fresh copy each time; the recipe fills
/// the given root object with components and children.
/// </summary>
internal sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);

    public override string ToString() => Name;
}
