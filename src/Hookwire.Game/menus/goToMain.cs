using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The loader: takes the player straight back to the level last entered, as soon as its scene starts.</summary>
internal sealed class goToMain : Component
{
    protected override void OnStart() =>
        Engine.LoadScene(General.LevelName(Engine.Progress.GetInt(ProgressKeys.Current, 1)));
}
