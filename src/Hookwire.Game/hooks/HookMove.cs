using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Hooks;

/// <summary>
/// A moving object (named "Moving"): the signal sets it off, and it drives itself along its local x until a bar
/// collision's "StopMove" reaches it.
/// </summary>
internal sealed class HookMove : Component, IHitReceiver, IStopMoveReceiver
{
    /// <summary>How far the object goes on each physics step.</summary>
    private const float Speed = 2f;

    /// <summary>The object is moving; a scene can set it off from the start.</summary>
    public bool go;

    /// <summary>What the last "Hit" came with: the message carries no value, so it stays empty.</summary>
    public SceneObject? lastCable;

    /// <summary>Reached by the signal's upward message "Hit".</summary>
    public void Hit(SceneObject? last)
    {
        lastCable = last;
        // Probes look at every layer but the probe layer: an object once set off is never found again.
        SceneObject.Layer = NeighbourProbe.ProbeLayer;
        go = true;
    }

    // The message carries no value, so the signal that sets the object off leaves lastCable empty.
    Routine? IHitReceiver.Hit()
    {
        Hit(null);
        return null;
    }

    /// <summary>Reached by the upward message "StopMove" of a bar collision below it.</summary>
    public void StopMove() => go = false;

    protected override void OnPhysicsStep()
    {
        if (go)
        {
            SceneObject.LocalPosition += new Vector3(Speed, 0f, 0f);
        }
    }
}
