using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// An antenna (tagged "Antena"): a signal or a removal wave that reaches it goes out from every antenna of its group
/// (<see cref="AntenasControl"/> on the antenna or its nearest ancestor that has one). It passes the signal on along
/// its own directions (<see cref="SignalRule"/> says to what), and plays its animation.
/// </summary>
internal sealed class Antena : Component, IPressable, ISignalPiece, IHitReceiver, ITimedSteps
{
    public Vector3[] raycastDirection = [];
    public List<int> deleteList = [];
    public bool isFront;
    public SpriteAnimator? animat;
    private Sprite? sprite;
    internal Vector3[] raycastDirectionKick = [];
    internal bool checkActive;
    internal int layer;
    internal ProbeSides sides;

    /// <summary>The sides its kick probe looks along: another reach, and for switches and antennas other directions.</summary>
    internal ProbeSides kickSides;
    public Vector3 blockTriplePieceFade;
    public Vector3 blockTriplePieceFade2;

    SignalKind ISignalPiece.Kind => SignalKind.Antenna;

    Vector3[] ISignalPiece.Directions { get => raycastDirection; set => raycastDirection = value; }

    List<int> ISignalPiece.DeleteList { get => deleteList; set => deleteList = value; }

    float ISignalPiece.KickReach => NeighbourProbe.SignalReach;

    public bool IsFront() => isFront;

    /// <summary>The steps of <see cref="FadeOut"/>, for a wave to start without a routine object.</summary>
    bool ITimedSteps.Step(int routine, int step, out float wait) => PieceFade.Step(SceneObject, sprite!, null, step, out wait);

    /// <summary>
    /// Relays the signal to the whole group, then probes. The guard only stops this antenna's own call to the group
    /// from coming back to it; it is clear again when this returns.
    /// </summary>
    public void Hit() => SignalSpread.Current.Hit(this);

    Routine? IHitReceiver.Hit()
    {
        Hit();
        return null;
    }

    /// <summary>
    /// Passes a removal wave to the group and on to its own neighbours, whatever its list holds. With its last
    /// number it fades, but keeps that number, so every later wave of it fades it again.
    /// </summary>
    public void Kick(int deleteNumber) => SignalSpread.Current.Kick(this, deleteNumber);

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
        NeighbourProbe.Learn(SceneObject, ref sides, raycastDirection, NeighbourProbe.SignalReach);
        NeighbourProbe.Learn(SceneObject, ref kickSides, raycastDirectionKick, NeighbourProbe.SignalReach);
    }

    internal AntenasControl Group() => SceneObject.GetComponentInParent<AntenasControl>()!;
}
