using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>Switches its own object off when the scene's "Finished" message reaches it.</summary>
internal sealed class Finished : Component, IFinishedReceiver
{
    // A class cannot have a member named like itself, so the operation is the receiver's alone.
    void IFinishedReceiver.Finished() => SceneObject.SetActive(false);
}
