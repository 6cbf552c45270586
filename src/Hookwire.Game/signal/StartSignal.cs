using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// The start piece (named and tagged "Starter"): a press, unless the level manager blocks presses, sends the signal
/// along each of its directions. It belongs to routes like any piece, but a removal wave ends at it.
/// </summary>
internal sealed class StartSignal : Component, IPressable, ISignalPiece
{
    private static readonly Color DebugRay = new(1f, 0f, 0f, 1f);

    public Vector3[] raycastDirection = [];
    public List<int> deleteList = [];
    private Sprite? sprite;
    internal int layer;
    internal ProbeSides sides;
    private General? general;

    SignalKind ISignalPiece.Kind => SignalKind.Start;

    Vector3[] ISignalPiece.Directions { get => raycastDirection; set => raycastDirection = value; }

    List<int> ISignalPiece.DeleteList { get => deleteList; set => deleteList = value; }

    float ISignalPiece.KickReach => NeighbourProbe.SignalReach;

    /// <summary>
    /// The signal probe. The piece stays on the probe layer through every direction, so the whole flood that each
    /// "Hit" starts runs without ever seeing it.
    /// </summary>
    public void Trigger() => SignalSpread.Current.Trigger(this);

    /// <summary>Takes one number of a route away; the wave of the last number fades the piece out.</summary>
    public void Kick(int deleteNumber)
    {
        if (!deleteList.Contains(deleteNumber))
        {
            return;
        }

        Engine.Log.Info("starter kill");
        if (NeighbourProbe.DropNumber(deleteList, deleteNumber))
        {
            StartRoutine(FadeOut());
        }
    }

    public void Deactivate() => SceneObject.SetActive(false);

    public void OnPressed()
    {
        if (general!.IsBBlocked())
        {
            Engine.Watcher?.PressRefused(SceneObject);
            return;
        }

        Engine.Watcher?.SignalReached(SceneObject, null);
        Trigger();
    }

    public Routine FadeOut() => PieceFade.Run(SceneObject, sprite!);

    protected override void OnStart()
    {
        layer = SceneObject.Layer;
        sprite = GetComponent<Sprite>();
        general = Find(General.ObjectName)!.GetComponent<General>();
        NeighbourProbe.Learn(SceneObject, ref sides, raycastDirection, NeighbourProbe.SignalReach);
    }

    /// <summary>Draws the probe directions for development (turned with the piece, unlike the probe itself).</summary>
    protected override void OnFrame()
    {
        var debug = Engine.Debug;
        if (!debug.Enabled)
        {
            return;
        }

        var origin = SceneObject.Position;
        for (var i = 0; i < raycastDirection.Length; i++)
        {
            debug.DrawRay(origin, SceneObject.TransformDirection(raycastDirection[i] * NeighbourProbe.SignalReach), DebugRay);
        }
    }
}
