namespace Hookwire.Platform;

/// <summary>
/// Told of the board's moments as they happen, so that a host can show and sound each cause and its effect. The
/// game only reports; a watcher changes nothing, and a game without one plays exactly the same.
/// </summary>
public interface IBoardWatcher
{
    /// <summary>A press ended on <paramref name="target"/> (null: on nothing); <paramref name="taken"/> when a live button took it.</summary>
    void PressLanded(SceneObject? target, bool taken);

    /// <summary>A piece that was pressed cannot act now (the level blocks presses, or it is ending).</summary>
    void PressRefused(SceneObject piece);

    /// <summary>
    /// The signal reached <paramref name="piece"/>; <paramref name="from"/> is the cable it came by when the piece is a
    /// hook, else null (the pieces of one press are told in the order the signal found them).
    /// </summary>
    void SignalReached(SceneObject piece, SceneObject? from);

    /// <summary>A bar part ran into a sensor: the point of contact is between the two.</summary>
    void Crossing(SceneObject part, SceneObject sensor);

    /// <summary>A hook's bar is back at its start after a crossing.</summary>
    void RewindDone(SceneObject hook);

    /// <summary>A life's icon leaves the lives display.</summary>
    void LifeLost(SceneObject icon);

    /// <summary>The last life went: the level starts again.</summary>
    void OutOfLives();

    /// <summary>The level's last hook finished.</summary>
    void LevelWon();
}
