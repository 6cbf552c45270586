using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// The restart button: reloads the level at once, in the middle of anything. It writes nothing to the progress
/// record, so unlike the restart after the last life the reloaded level shows its number again.
/// </summary>
internal sealed class RestartLevel : Component, IPressable
{
    public void OnPressed() => Engine.LoadScene(Engine.SceneName);
}
