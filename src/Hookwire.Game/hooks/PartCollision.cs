using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Hooks;

/// <summary>
/// A collision sensor, a trigger on an obstacle or on a bar part. A bar part that runs into it stops its hook; when the
/// sensor rides on a bar part, its own hook stops too, second, so it sees the life the first one took.
/// </summary>
internal sealed class PartCollision : Component
{
    protected override void OnTriggerBegin(BoxCollider other)
    {
        var part = other.SceneObject;
        if (part.Tag != PieceTags.HookPart)
        {
            return;
        }

        Engine.Watcher?.Crossing(part, SceneObject);
        Engine.SendMessageUpwards<StopMoveMessage>(part, false);

        // A sensor at the root of the scene has nothing above it to stop.
        if (SceneObject.Parent is { } parent)
        {
            Engine.SendMessageUpwards<StopMoveMessage>(parent, false);
        }
    }
}
