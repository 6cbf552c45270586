using System.Runtime.CompilerServices;
using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>The upward message "Hit" that carries the signal from a probe to the piece it found, and on up the tree.</summary>
internal readonly struct HitMessage : IUpwardMessage
{
    public static string Name => "Hit";

    public static bool Receives(Component component) => component is IHitReceiver;

    // The engine delivers only to components that Receives let through, so the cast needs no check.
    public static Routine? Deliver(Component receiver) => Unsafe.As<IHitReceiver>(receiver).Hit();
}
