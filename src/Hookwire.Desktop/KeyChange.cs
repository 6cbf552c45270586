using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>A key that went down or up.</summary>
internal readonly record struct KeyChange(Key Key, bool Down);
