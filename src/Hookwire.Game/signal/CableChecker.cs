using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// A cable (tagged "Cable"): carries the signal and the removal wave along its directions, to what
/// <see cref="SignalRule"/> lets a cable reach, and is the only piece that starts hooks. A triple cable is a junction
/// of four arms that fades the arm facing a neighbour that goes.
/// </summary>
internal sealed class CableChecker : Component, ISignalPiece, IHitReceiver, IGuardedPiece, ITimedSteps
{
    /// <summary>How long a cable ignores further "Hit"s after it probed: the rest of the flood that reached it.</summary>
    private const float HitWindow = 0.02f;

    public Vector3[] raycastDirection = [];
    public List<int> deleteList = [];
    public bool triple;
    private Sprite? sprite;
    private bool checkActive;
    internal int layer;
    internal ProbeSides sides;

    /// <summary>The sides its kick probe looks along: another reach, and for switches and antennas other directions.</summary>
    internal ProbeSides kickSides;
    public SceneObject? left;
    public SceneObject? right;
    public SceneObject? up;
    public SceneObject? down;
    public Vector3 blockTriplePieceFade;
    public Vector3 blockTriplePieceFade2;

    bool IGuardedPiece.CheckActive { get => checkActive; set => checkActive = value; }

    /// <summary>The steps of <see cref="Hit"/> and of <see cref="FadeOut"/>, for a flood and a wave to start without a routine object.</summary>
    bool ITimedSteps.Step(int routine, int step, out float wait) => routine == PieceSteps.Fade
        ? PieceFade.Step(SceneObject, sprite!, null, step, out wait)
        : GuardedHit.Run(this, step, HitWindow, out wait);

    SignalKind ISignalPiece.Kind => SignalKind.Cable;

    Vector3[] ISignalPiece.Directions { get => raycastDirection; set => raycastDirection = value; }

    List<int> ISignalPiece.DeleteList { get => deleteList; set => deleteList = value; }

    float ISignalPiece.KickReach => NeighbourProbe.CableKickReach;

    /// <summary>
    /// The signal probe, under the check-active guard: a "Hit" inside the window of an earlier one probes nothing,
    /// but still clears the guard when its own wait ends.
    /// </summary>
    public Routine Hit() => GuardedHit.For(this, HitWindow);

    /// <summary>
    /// Fades the arm that faces the kicker: a kick that travelled toward +x takes <see cref="left"/>, toward -x
    /// <see cref="right"/>, toward +y <see cref="down"/>, toward -y <see cref="up"/>. The cable keeps its numbers.
    /// </summary>
    /// <remarks>Hosted by the kicker, so the arm fade ends with it if the kicker is switched off first.</remarks>
    public Routine TripleKick(Vector3 direction)
    {
        if (!triple)
        {
            yield break;
        }

        var across = direction.X == 1f ? left : direction.X == -1f ? right : null;
        var along = direction.Y == 1f ? down : direction.Y == -1f ? up : null;
        foreach (var arm in (SceneObject?[])[across, along])
        {
            if (arm is null)
            {
                continue;
            }

            var fade = PieceFade.Run(arm, arm.GetComponent<Sprite>()!);
            while (fade.MoveNext())
            {
                yield return fade.Current;
            }
        }
    }

    /// <summary>One step of a removal wave; returns when everything it reached has had its share.</summary>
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

    public void SetAlpha(float alpha) => sprite!.Color = Color.WhiteAlpha(alpha);

    public Routine FadeOut() => PieceFade.Run(SceneObject, sprite!);

    /// <summary>The whole triple cable fades: the centre and all four arms, even arms already faded out.</summary>
    public Routine FadeOut2() => PieceFade.Run(
        SceneObject,
        sprite!,
        [left!.GetComponent<Sprite>()!, right!.GetComponent<Sprite>()!, up!.GetComponent<Sprite>()!, down!.GetComponent<Sprite>()!]);

    protected override void OnStart()
    {
        sprite = GetComponent<Sprite>();
        layer = SceneObject.Layer;
        NeighbourProbe.Learn(SceneObject, ref sides, raycastDirection, NeighbourProbe.SignalReach);
        NeighbourProbe.Learn(SceneObject, ref kickSides, raycastDirection, NeighbourProbe.CableKickReach);
    }
}
