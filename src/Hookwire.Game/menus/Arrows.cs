using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// A level arrow: the "previous" arrow steps to the level before, the "next" arrow to the level after. Until the game
/// has been finished the player cannot go back from level 1 nor on from the highest level reached; once it has been
/// finished both arrows are always there and wrap between the first and the last level.
/// </summary>
/// <remarks>
/// The level manager records "current" and "max" in its creation step, before any start step, so the arrows decide
/// their visibility against a record that already includes this level.
/// </remarks>
internal sealed class Arrows : Component, IPressable
{
    /// <summary>True for the "previous" arrow, false for the "next" arrow.</summary>
    public bool left;

    public int maxLevel = 50;

    public void OnPressed()
    {
        // Nothing of this level may keep playing over the next one.
        Engine.Audio.StopAll();
        Engine.LoadScene(General.LevelName(left ? Previous() : Next()));
    }

    private int Previous() =>
        Engine.SceneName == General.LevelName(1) ? maxLevel : General.LevelNumber(Engine.SceneName) - 1;

    private int Next()
    {
        var level = General.LevelNumber(Engine.SceneName);
        if (level != maxLevel)
        {
            return level + 1;
        }

        // Stepping on from the last level counts as finishing the game, as finishing its board does.
        Engine.Progress.SetInt(ProgressKeys.Ended, 1);
        return 1;
    }

    protected override void OnStart()
    {
        var progress = Engine.Progress;
        var ended = progress.GetInt(ProgressKeys.Ended, 0);
        var hide = left
            ? ended == 0 && Engine.SceneName == General.LevelName(1)
            : ended != 1 && progress.GetInt(ProgressKeys.Current, 0) == progress.GetInt(ProgressKeys.Max, 0);
        if (hide)
        {
            SceneObject.SetActive(false);
        }
    }
}
