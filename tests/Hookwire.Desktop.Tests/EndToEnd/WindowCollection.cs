namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Window tests run one after another, never side by side. Each has its own display and sound server, so they share
/// nothing but the processor: the software renderer draws every frame on it, and a test that times real play would
/// starve beside another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
