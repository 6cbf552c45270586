namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Window tests share one display, one pointer and one sound sink: they run one after another, never side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
