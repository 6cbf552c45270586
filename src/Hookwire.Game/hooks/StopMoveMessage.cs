using System.Runtime.CompilerServices;
using Hookwire.Platform;

namespace Hookwire.Hooks;

/// <summary>The upward message "StopMove" that a collision sensor sends from the bar part that ran into it.</summary>
internal readonly struct StopMoveMessage : IUpwardMessage
{
    public static string Name => "StopMove";

    public static bool Receives(Component component) => component is IStopMoveReceiver;

    // The engine delivers only to components that Receives let through, so the cast needs no check.
    public static Routine? Deliver(Component receiver)
    {
        Unsafe.As<IStopMoveReceiver>(receiver).StopMove();
        return null;
    }
}
