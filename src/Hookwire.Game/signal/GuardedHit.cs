using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// The "Hit" routine of a cable or a switch: the probe under the check-active guard, then the guard's window, then
/// the guard cleared. A flood starts one for every "Hit" a piece takes, so finished ones are kept on the thread and
/// handed out again: a press then allocates nothing per piece, and a large board makes no garbage at every press.
/// </summary>
/// <remarks>
/// It steps exactly as the iterator it stands for would: the first step probes (if the guard was clear) and waits
/// the window; the second clears the guard and ends; a fault in the first step ends it. Disposing it, which the
/// scheduler does once the routine has ended or been stopped, gives it back; it is never handed out twice at once.
/// </remarks>
internal sealed class GuardedHit : Routine
{
    private IGuardedPiece? _piece;
    private float _window;
    private Step _step;

    private enum Step : byte
    {
        Probe,
        Clear,
        Done,
    }

    public float Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>A routine for one "Hit" on <paramref name="piece"/>, whose guard lasts <paramref name="window"/> seconds.</summary>
    public static GuardedHit For(IGuardedPiece piece, float window)
    {
        var hit = KeptRoutines<GuardedHit>.Take();
        hit._piece = piece;
        hit._window = window;
        hit._step = Step.Probe;
        hit.Current = 0f;
        return hit;
    }

    public bool MoveNext()
    {
        var piece = _piece;
        switch (_step)
        {
            case Step.Probe when piece is not null:
                // A fault below ends the routine, as it would end an iterator.
                _step = Step.Done;
                Run(piece, 0, _window, out var wait);
                Current = wait;
                _step = Step.Clear;
                return true;
            case Step.Clear when piece is not null:
                _step = Step.Done;
                return Run(piece, 1, _window, out _);
            default:
                return false;
        }
    }

    /// <summary>
    /// The steps themselves, for this routine and for the same routine run by the scheduler from the piece itself
    /// (<see cref="ITimedSteps"/>), which a flood starts instead so that a "Hit" makes no routine object at all.
    /// </summary>
    public static bool Run(IGuardedPiece piece, int step, float window, out float wait)
    {
        wait = 0f;
        if (step != 0)
        {
            piece.CheckActive = false;
            return false;
        }

        if (!piece.CheckActive)
        {
            piece.CheckActive = true;
            var self = (Component)piece;
            self.Engine.Watcher?.SignalReached(self.SceneObject, null);
            // Along each direction, a hook found is started with a cable, and "Hit" goes to any other piece the rule
            // lets the piece pass the signal to.
            SignalSpread.Current.Probe(self);
        }

        wait = window;
        return true;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (_piece is null)
        {
            return;
        }

        _piece = null;
        _step = Step.Done;
        KeptRoutines<GuardedHit>.Give(this);
    }
}
