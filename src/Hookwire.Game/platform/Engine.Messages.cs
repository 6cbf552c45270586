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
        var version = scene.ShapeVersion;
        var route = target.Routes;
        if (route is null || (object)route.Message != (object)TMessage.Name || route.Version != version)
        {
            route = RouteOf<TMessage>(target);
        }

        var stops = route.Stops;
        var count = route.Count;
        if (count == 0)
        {
            return NoneReceived(TMessage.Name, target, requireReceiver);
        }

        // The loop and its guard share one method: a receiver that throws is logged and the loop goes on from the
        // next one, and the common case pays for no call between deliveries.
        var i = 0;
        while (true)
        {
            try
            {
                for (; i < count; i++)
                {
                    var component = stops[i];
                    if (TMessage.Deliver(component) is { } routine)
                    {
                        component.StartRoutine(routine);
                    }

                    if (scene.ShapeVersion != version)
                    {
                        break;
                    }
                }

                if (i >= count)
                {
                    return true;
                }
            }
#pragma warning disable CA1031 // One failing receiver is logged; the others still get the message.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e);
                if (scene.ShapeVersion == version)
                {
                    i++;
                    continue;
                }
            }

            // A receiver added a component or moved an object: finish this send on the tree as it is now.
            var changedAt = stops[i];
            var node = changedAt.SceneObject;
            DeliverLive<TMessage>(node, node.IndexOfComponent(changedAt) + 1);
            return true;
        }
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
