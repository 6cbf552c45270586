using System.Runtime.CompilerServices;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The scene's upward message "Finished": the objects that carry <see cref="Finished"/> switch themselves off.</summary>
internal readonly struct FinishedMessage : IUpwardMessage
{
    public static string Name => "Finished";

    public static bool Receives(Component component) => component is IFinishedReceiver;

    // The engine delivers only to components that Receives let through, so the cast needs no check.
    public static Routine? Deliver(Component receiver)
    {
        Unsafe.As<IFinishedReceiver>(receiver).Finished();
        return null;
    }
}
