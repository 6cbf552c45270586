using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// An antenna (tagged "Antena"): a signal or a removal wave that reaches it goes out from every antenna of its group
/// (<see cref="AntenasControl"/> on the antenna or its nearest ancestor that has one). Only cables pass it the
/// signal; it passes the signal on to cables, switches and moving objects, and plays its animation.
/// </summary>
public sealed class Antena : Component, IPressable
{
    public Vector3[] raycastDirection = [];
    public List<int> deleteList = [];
    public bool isFront;
    public SpriteAnimator? animat;
    private Sprite? sprite;
    private Vector3[] raycastDirectionKick = [];
    private bool checkActive;
    private int layer;
    public Vector3 blockTriplePieceFade;
    public Vector3 blockTriplePieceFade2;

    public bool IsFront() => isFront;

    /// <summary>
    /// Relays the signal to the whole group, then probes. The guard only stops this antenna's own call to the group
    /// from coming back to it; it is clear again when this returns.
    /// </summary>
    public void Hit()
    {
        if (!checkActive)
        {
            checkActive = true;
            Engine.Watcher?.SignalReached(SceneObject, null);
            Group().Hit();
            NeighbourProbe.PassSignal(SceneObject, layer, raycastDirection);
            animat?.Play();
        }

        checkActive = false;
    }

    /// <summary>
    /// Passes a removal wave to the group and on to its own neighbours, whatever its list holds. With its last
    /// number it fades, but keeps that number, so every later wave of it fades it again.
    /// </summary>
    public void Kick(int deleteNumber)
    {
        Group().Kick(deleteNumber);
        NeighbourProbe.Kick(
            this, layer, raycastDirectionKick, NeighbourProbe.SignalReach, deleteNumber, deleteList,
            blockTriplePieceFade, blockTriplePieceFade2, fromAntenna: true);
        if (NeighbourProbe.DropNumber(deleteList, deleteNumber, keepLast: true))
        {
            StartRoutine(FadeOut());
        }
    }

    public void Deactivate() => SceneObject.SetActive(false);

    public Routine Wait()
    {
        yield return 0.01f;
    }

    /// <summary>Antennas answer a press with nothing.</summary>
    public void OnPressed()
    {
    }

    public Routine FadeOut() => PieceFade.Run(SceneObject, sprite!);

    protected override void OnStart()
    {
        sprite = GetComponent<Sprite>();
        layer = SceneObject.Layer;
        raycastDirectionKick = KickDirections.Axes();
    }

    private AntenasControl Group() => SceneObject.GetComponentInParent<AntenasControl>()!;
}
