using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>The test button: loads the level after the one the menu's start would load.</summary>
internal sealed class rightTest : Component, IPressable
{
    public void OnPressed() => Engine.LoadScene(General.LevelName(Engine.Progress.GetInt(ProgressKeys.Level, 0) + 1));
}
