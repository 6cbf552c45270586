using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// A switch (tagged "Switch"): every press turns it a quarter turn clockwise, and with it the directions it passes
/// the signal in. A removal wave goes on from it along the four axes, however it is turned.
/// </summary>
public sealed class Switch : Component, IPressable, ISignalPiece, IHitReceiver, IGuardedPiece, ITimedSteps
{
    /// <summary>How long a switch ignores further "Hit"s after it probed.</summary>
    private const float HitWindow = 0.1f;

    public Vector3[] raycastDirection = [];
    public List<int> deleteList = [];
    private Sprite? sprite;
    internal Vector3[] raycastDirectionKick = [];
    private bool checkActive;
    internal int layer;
    internal ProbeSides sides;

    /// <summary>The sides its kick probe looks along: another reach, and for switches and antennas other directions.</summary>
    internal ProbeSides kickSides;
    private General? general;
    public Vector3 blockTriplePieceFade;
    public Vector3 blockTriplePieceFade2;

    bool IGuardedPiece.CheckActive { get => checkActive; set => checkActive = value; }

    /// <summary>The steps of <see cref="Hit"/> and of <see cref="FadeOut"/>, for a flood and a wave to start without a routine object.</summary>
    bool ITimedSteps.Step(int routine, int step, out float wait) => routine == PieceSteps.Fade
        ? PieceFade.Step(SceneObject, sprite!, null, step, out wait)
        : GuardedHit.Run(this, step, HitWindow, out wait);

    SignalKind ISignalPiece.Kind => SignalKind.Switch;

    Vector3[] ISignalPiece.Directions { get => raycastDirection; set => raycastDirection = value; }

    List<int> ISignalPiece.DeleteList { get => deleteList; set => deleteList = value; }

    float ISignalPiece.KickReach => NeighbourProbe.SignalReach;

    /// <summary>The signal probe in the turned directions, under the check-active guard.</summary>
    public Routine Hit() => GuardedHit.For(this, HitWindow);

    /// <summary>One step of a removal wave, along the four axes; returns when everything it reached is done.</summary>
    public void Kick(int deleteNumber)
    {
        if (!deleteList.Contains(deleteNumber))
        {
            return;
        }

        SignalSpread.Current.Kick(this, deleteNumber);
    }

    public void Deactivate() => SceneObject.SetActive(false);

    public Routine Wait()
    {
        yield return 0.01f;
    }

    /// <summary>
    /// A quarter turn clockwise: each direction (x, y, z) becomes (y, -x, z), by swapping and negating only, so four
    /// turns give the starting directions back exactly. The level manager's button block does not stop it.
    /// </summary>
    public void OnPressed()
    {
        if (general!.GetEnding())
        {
            Engine.Watcher?.PressRefused(SceneObject);
            return;
        }

        // A fresh array: a scene that shares one direction array among pieces must not see them all turn.
        var turned = new Vector3[raycastDirection.Length];
        for (var i = 0; i < turned.Length; i++)
        {
            var d = raycastDirection[i];
            turned[i] = new Vector3(d.Y, -d.X, d.Z);
        }

        raycastDirection = turned;
        var euler = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = euler with { Z = euler.Z - 90f };
    }

    public Routine FadeOut() => PieceFade.Run(SceneObject, sprite!);

    protected override void OnStart()
    {
        sprite = GetComponent<Sprite>();
        general = Find(General.ObjectName)!.GetComponent<General>();
        layer = SceneObject.Layer;
        raycastDirectionKick = KickDirections.Axes();
        NeighbourProbe.Learn(SceneObject, ref sides, raycastDirection, NeighbourProbe.SignalReach);
        NeighbourProbe.Learn(SceneObject, ref kickSides, raycastDirectionKick, NeighbourProbe.SignalReach);
    }
}
