namespace Hookwire.Platform;

/// <summary>
/// The receivers one upward message from one object reaches, in delivery order: a snapshot of the walk up the tree,
/// kept on the sending object so that the next send of that message skips the lookups.
/// </summary>
/// <remarks>
/// A route is good while its scene's shape (<see cref="Scene.ShapeVersion"/>) is unchanged: adding a component or
/// moving an object bumps it, and the next send rebuilds the route into the same buffer. A change made by a receiver
/// during a send is seen by the rest of that send, which then walks the tree live from where it stood.
/// </remarks>
internal sealed class MessageRoute
{
    private Component[] _stops = [];

    public MessageRoute(string message, MessageRoute? next)
    {
        Message = message;
        Next = next;
        Version = -1;
    }

    public string Message { get; }

    /// <summary>The next route kept on the same object (a short list: an object sends few kinds of message).</summary>
    public MessageRoute? Next { get; }

    public int Version { get; private set; }

    public int Count { get; private set; }

    /// <summary>The receivers, <see cref="Count"/> of them from the start; the rest of the buffer is spare.</summary>
    public Component[] Stops => _stops;

    public void Rebuild<TMessage>(SceneObject from, int version)
        where TMessage : IUpwardMessage
    {
        Count = 0;
        for (var node = from; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (!TMessage.Receives(components[i]))
                {
                    continue;
                }

                if (Count == _stops.Length)
                {
                    Array.Resize(ref _stops, Math.Max(4, Count * 2));
                }

                _stops[Count++] = components[i];
            }
        }

        Version = version;
    }
}
