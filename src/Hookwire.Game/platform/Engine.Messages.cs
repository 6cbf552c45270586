namespace Hookwire.Platform;

/// <summary>The engine's upward messages: the route of each one from each sender, kept and walked.</summary>
public sealed partial class Engine
{
    /// <summary>
    /// Sends the message <typeparamref name="TMessage"/> to every component that receives it, on
    /// <paramref name="target"/> and then on each ancestor up to the root. A receiver that answers with a timed
    /// routine has it started on itself.
    /// </summary>
    /// <returns>Whether any component received it.</returns>
    /// <remarks>
    /// Nothing is delivered from an inactive object or from null. When <paramref name="requireReceiver"/> is set and
    /// nothing received the message, one error is logged and the sender goes on.
    /// </remarks>
    internal bool SendMessageUpwards<TMessage>(SceneObject? target, bool requireReceiver)
        where TMessage : IUpwardMessage
    {
        var received = false;
        if (target is not null && target.ActiveInHierarchy)
        {
            // The signal sends the same few messages from the same pieces over and over: walk the route found last
            // time instead of looking every component up again.
            var scene = target.Scene;
            var route = RouteOf<TMessage>(target);
            var version = scene.ShapeVersion;

            received = route.Count > 0;
            var changedAt = Walk<TMessage>(route, scene, version);
            if (changedAt is not null)
            {
                // A receiver added a component or moved an object: finish this send on the tree as it is now.
                var node = changedAt.SceneObject;
                received |= DeliverLive<TMessage>(node, node.IndexOfComponent(changedAt) + 1);
            }
        }

        if (!received && requireReceiver)
        {
            ReportNoReceiver(TMessage.Name, target);
        }

        return received;
    }

    /// <summary>The receivers of <typeparamref name="TMessage"/> from <paramref name="target"/> up, as the tree stands now.</summary>
    internal static MessageRoute RouteOf<TMessage>(SceneObject target)
        where TMessage : IUpwardMessage
    {
        var route = target.Routes;
        if (route is null || (object)route.Message != (object)TMessage.Name)
        {
            route = RouteFor(target, TMessage.Name);
        }

        var version = target.Scene.ShapeVersion;
        if (route.Version != version)
        {
            route.Rebuild<TMessage>(target, version);
        }

        return route;
    }

    /// <summary>The one error of a send that required a receiver and found none.</summary>
    internal void ReportNoReceiver(string message, SceneObject? target) =>
        Log.Error($"Message \"{message}\" sent to \"{target?.Name ?? "nothing"}\" found no receiver.");

    /// <summary>
    /// Delivers along a route; returns the receiver after which the scene's shape changed, or null when it held to
    /// the end.
    /// </summary>
    private Component? Walk<TMessage>(MessageRoute route, Scene scene, int version)
        where TMessage : IUpwardMessage
    {
        // The deliveries run in a method of their own, guarded here once and re-entered after a failing receiver:
        // the common case pays for no handler per delivery, and keeps its loop in registers.
        var stops = route.Stops;
        var count = route.Count;
        var next = 0;
        while (true)
        {
            try
            {
                return DeliverFrom<TMessage>(stops, count, ref next, scene, version);
            }
#pragma warning disable CA1031 // One failing receiver is logged; the others still get the message.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e);
                var failed = stops[next++];
                if (scene.ShapeVersion != version)
                {
                    return failed;
                }
            }
        }
    }

    /// <summary>
    /// Delivers to the receivers from <paramref name="next"/> on, keeping <paramref name="next"/> at the one being
    /// delivered to; returns the receiver after which the scene's shape changed, or null at the end.
    /// </summary>
    private static Component? DeliverFrom<TMessage>(Component[] stops, int count, ref int next, Scene scene, int version)
        where TMessage : IUpwardMessage
    {
        for (var i = next; i < count; i++)
        {
            next = i;
            var component = stops[i];
            if (TMessage.Deliver(component) is { } routine)
            {
                component.StartRoutine(routine);
            }

            if (scene.ShapeVersion != version)
            {
                return component;
            }
        }

        next = count;
        return null;
    }

    private static MessageRoute RouteFor(SceneObject target, string message)
    {
        for (var route = target.Routes; route is not null; route = route.Next)
        {
            // A message's name is one literal: compare references before text.
            if ((object)route.Message == message || string.Equals(route.Message, message, StringComparison.Ordinal))
            {
                return route;
            }
        }

        return target.Routes = new MessageRoute(message, target.Routes);
    }

    /// <summary>Delivers to the receivers from the component at <paramref name="index"/> of <paramref name="node"/> up.</summary>
    private bool DeliverLive<TMessage>(SceneObject node, int index)
        where TMessage : IUpwardMessage
    {
        var received = false;
        for (SceneObject? at = node; at is not null; at = at.Parent, index = 0)
        {
            var components = at.Components;
            for (var i = index; i < components.Count; i++)
            {
                var component = components[i];
                if (!TMessage.Receives(component))
                {
                    continue;
                }

                received = true;
                try
                {
                    if (TMessage.Deliver(component) is { } routine)
                    {
                        component.StartRoutine(routine);
                    }
                }
#pragma warning disable CA1031 // One failing receiver is logged; the others still get the message.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.Exception(e);
                }
            }
        }

        return received;
    }
}
