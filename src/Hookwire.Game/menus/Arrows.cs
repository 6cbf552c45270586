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
public sealed class Arrows : Component, IPressable
{
    /// <summary>True for the "previous" arrow, false for the "next" arrow.</summary>
    public bool left;

    public int maxLevel = 50;

    public void OnPressed()
    {
        // Nothing of this level may keep playing over the next one.
        Engine.Audio.StopAll();
        var scene = Engine.SceneName;
        if (left)
        {
            Engine.LoadScene(scene == LevelScenes.Name(1) ? LevelScenes.Name(maxLevel) : LevelScenes.Name(LevelScenes.Number(scene) - 1));
            return;
        }

        var level = LevelScenes.Number(scene);
        if (level == maxLevel)
        {
            // Stepping on from the last level counts as finishing the game, the same as finishing its board.
            Engine.Progress.SetInt("ended", 1);
            Engine.LoadScene(LevelScenes.Name(1));
            return;
        }

        Engine.LoadScene(LevelScenes.Name(level + 1));
    }

    protected override void OnStart()
    {
        var progress = Engine.Progress;
        var hide = left
            ? progress.GetInt("ended", 0) == 0 && Engine.SceneName == LevelScenes.Name(1)
            : progress.GetInt("current", 0) == progress.GetInt("max", 0) && progress.GetInt("ended", 0) != 1;
        if (hide)
        {
            SceneObject.SetActive(false);
        }
    }
}
