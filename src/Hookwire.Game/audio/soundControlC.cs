using Hookwire.Platform;

namespace Hookwire.Audio;

/// <summary>A marker some scenes carry beside their sounds; it has no state and does nothing.</summary>
public sealed class soundControlC : Component
{
}
