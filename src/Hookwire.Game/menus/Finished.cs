using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// Switches its own object off when the scene says it is finished (the scene's "Finished" message, or a direct call
/// through <see cref="IFinished"/>).
/// </summary>
public sealed class Finished : Component, IFinished
{
    void IFinished.Finished() => SceneObject.SetActive(false);
}
