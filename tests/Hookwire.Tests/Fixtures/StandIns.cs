using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Tests.Fixtures;

/// <summary>
/// Stands in for a hook: journals each <c>Go</c> and keeps the last caller. <see cref="Finish"/> does what a hook
/// does when its bar is spent, for boards that play a level through.
/// </summary>
public sealed class HookStandIn : Component, IHook
{
    public int deleteNumber;

    public List<string> Journal { get; set; } = [];

    /// <summary>The cable that called <see cref="Go"/> last.</summary>
    public SceneObject? Last { get; private set; }

    public int GoCount { get; private set; }

    /// <summary>Runs inside each <see cref="Go"/>, while the calling cable is still probing.</summary>
    public Action? OnGo { get; set; }

    public void Go(SceneObject last)
    {
        Last = last;
        GoCount++;
        Journal.Add($"Go {SceneObject.Name} from {last.Name}");
        OnGo?.Invoke();
    }

    /// <summary>The bar is spent: the removal wave starts at the last cable, then the level manager is told.</summary>
    public void Finish()
    {
        Last!.GetComponent<CableChecker>()!.Kick(deleteNumber);
        var general = Scene.Find("General")!.GetComponent<General>()!;
        StartRoutine(general.RemoveOneHook());
        general.BlockButton(false);
    }
}

/// <summary>Stands in for a moving object (named "Moving"): journals "Hit label" for every "Hit" it receives.</summary>
public sealed class MovingStandIn : Component
{
    public string Label { get; set; } = "";

    public List<string> Journal { get; set; } = [];

    public void Hit() => Journal.Add($"Hit {Label}");
}
