using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

/// <summary>A component with no step callbacks of its own, to prove the loop skips such components.</summary>
internal sealed class Quiet : Component
{
    public int Pings { get; private set; }

    public void Ping() => Pings++;
}
