using Hookwire.Platform;

namespace Hookwire.Tests.Hooks;

/// <summary>A bare component that hosts routines the way a hook hosts the lives', the title's and the desk's.</summary>
internal sealed class RoutineHost : Component
{
}
