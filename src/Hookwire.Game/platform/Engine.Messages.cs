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
        if (target is null || !target.ActiveInHierarchy)
        {
            return NoneReceived(TMessage.Name, target, requireReceiver);
        }

        // The signal sends the same few messages from the same pieces over and over: walk the route found last time
        // instead of looking every component up again.
        var scene = target.Scene;
        var route = target.Routes;
        if (route is null || (object)route.Message != (object)TMessage.Name || route.Version != scene.ShapeVersion)
        {
            route = RouteOf<TMessage>(target);
        }

        if (route.Count == 0)
        {
            return NoneReceived(TMessage.Name, target, requireReceiver);
        }

        // The guard sits around the whole walk, not around each delivery: the walk keeps its place in the route, so a
        // receiver that throws is logged and the walk goes on from the next one.
        var version = route.Version;
        var at = 0;
        while (true)
        {
            int stopped;
            try
            {
                stopped = Walk<TMessage>(route, ref at, scene);
            }
#pragma warning disable CA1031 // One failing receiver is logged; the others still get the message.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e);
                stopped = at;
                if (scene.ShapeVersion == version)
                {
                    at = stopped + 1;
                    if (at < route.Count)
                    {
                        continue;
                    }

                    return true;
                }
            }

            if (stopped >= route.Count)
            {
                return true;
            }

            // A receiver added a component or moved an object: finish this send on the tree as it is now.
            var changedAt = route.Stops[stopped];
            var node = changedAt.SceneObject;
            DeliverLive<TMessage>(node, node.IndexOfComponent(changedAt) + 1);
            return true;
        }
    }

    /// <summary>
    /// Delivers along <paramref name="route"/> from stop <paramref name="at"/>: the route's length when it reached
    /// the end, or the stop after which a receiver changed the tree. <paramref name="at"/> follows the stop being
    /// delivered to, so that the guard knows where a fault came from (a send from inside a receiver has its own).
    /// </summary>
    private static int Walk<TMessage>(MessageRoute route, ref int at, Scene scene)
        where TMessage : IUpwardMessage
    {
        var stops = route.Stops;
        var count = Math.Min(route.Count, stops.Length);
        var version = route.Version;
        for (var i = at; i < count; i++)
        {
            at = i;
            var component = stops[i];
            if (TMessage.Deliver(component) is { } routine)
            {
                component.StartRoutine(routine);
            }

            if (scene.ShapeVersion != version)
            {
                return i;
            }
        }

        return count;
    }

    /// <summary>A send that reached nobody: its one error, when a receiver was required.</summary>
    private bool NoneReceived(string message, SceneObject? target, bool requireReceiver)
    {
        if (requireReceiver)
        {
            ReportNoReceiver(message, target);
        }

        return false;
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
