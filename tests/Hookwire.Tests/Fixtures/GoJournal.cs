using Hookwire.Hooks;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Tests.Fixtures;

/// <summary>
/// Sits in front of a real hook and writes "Go hook from cable" for every <c>Go</c> a cable makes, then passes the
/// call on to the hook: the journal shows the flood's order, and the hook plays its part as in the game.
/// </summary>
public sealed class GoJournal : Component, IHook
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Runs inside each <see cref="Go"/>, while the calling cable is still probing.</summary>
    public Action? OnGo { get; set; }

    public void Go(SceneObject last)
    {
        Journal.Add($"Go {SceneObject.Name} from {last.Name}");
        OnGo?.Invoke();
        GetComponent<HookControl>()!.Go(last);
    }
}
