using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>
/// Counts the player's presses on the board (the start piece and the switches) from the level's load, and when the
/// last hook has finished keeps the count as the level's best if it beats it (<see cref="BestResults"/>).
/// </summary>
/// <remarks>
/// Sits beside the level manager on "General". A restart after the last life is a fresh load, so the count starts
/// again; a life lost and rewound is the same attempt, so it goes on. The level is finished at the moment the
/// manager's hook count reaches zero, which is when its closing sequence starts.
/// </remarks>
public sealed class PressCount : Component
{
    private General? general;
    private bool hadHooks;

    /// <summary>The level's par, from its file; 0 where it states none.</summary>
    public int par;

    /// <summary>Where the best goes instead of the level's own key: the level of the day keeps it under its date.</summary>
    public string? bestKey;

    public int Presses { get; private set; }

    /// <summary>The last hook has finished; <see cref="Presses"/> no longer changes.</summary>
    public bool Finished { get; private set; }

    public int Level => General.LevelNumber(Scene.Name);

    protected override void OnEnabled() => Engine.Pressed += OnAnyPress;

    protected override void OnStart()
    {
        general = GetComponent<General>();
        hadHooks = general?.HooksLeft > 0;
    }

    protected override void OnFrame() => CheckFinished();

    protected override void OnPhysicsStep() => CheckFinished();

    protected override void OnDisabled() => Engine.Pressed -= OnAnyPress;

    private void OnAnyPress(SceneObject pressed)
    {
        if (Finished || pressed.Scene != Scene || !(pressed.Tag is "Starter" or "Switch"))
        {
            return;
        }

        Presses++;
    }

    private void CheckFinished()
    {
        if (Finished || !hadHooks || general is null || general.HooksLeft > 0)
        {
            return;
        }

        Finished = true;
        BestResults.Record(Engine.Progress, bestKey ?? BestResults.Key(Level), Presses);
    }
}
