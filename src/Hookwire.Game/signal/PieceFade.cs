using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>The fade that ends a removed piece, or one arm of a triple cable.</summary>
/// <remarks>
/// A removal wave starts one fade a piece, so finished fades are kept on the thread and handed out again: a wave
/// through a large board allocates no routine per piece. Disposing a fade, which the scheduler does once it has
/// ended or been stopped, gives it back; it is never handed out twice at once.
/// </remarks>
internal sealed class PieceFade : Routine
{
    private const float AlphaStep = 0.1f;
    private const float Wait = 0.02f;

    private SceneObject? _piece;
    private Sprite? _sprite;
    private Sprite[]? _more;
    private int _step;
    private State _state;
    private bool _kept;

    private enum State : byte
    {
        Waiting,
        Done,
    }

    public float Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>
    /// Ten steps of 0.02 s: each tints the sprites white with the falling alpha (0.9 down to 0.1, then a value
    /// just below 0, stepped in single precision and never clamped); after the last, <paramref name="piece"/> is
    /// switched off.
    /// </summary>
    /// <remarks>The piece stays active, and visible to probes, until the end switches it off.</remarks>
    public static Routine Run(SceneObject piece, Sprite sprite, Sprite[]? more = null)
    {
        var fade = KeptRoutines<PieceFade>.Take();
        fade._piece = piece;
        fade._sprite = sprite;
        fade._more = more;
        fade._step = 0;
        fade._state = State.Waiting;
        fade._kept = false;
        fade.Current = 0f;
        return fade;
    }

    public bool MoveNext()
    {
        if (_state == State.Done)
        {
            return false;
        }

        // A fault below ends the fade, as it would end an iterator.
        var step = _step;
        _state = State.Done;
        if (!Step(_piece!, _sprite!, _more, step, out var wait))
        {
            return false;
        }

        _step = step + 1;
        Current = wait;
        _state = State.Waiting;
        return true;
    }

    /// <summary>
    /// Step <paramref name="step"/> of a fade, for this routine and for the same fade run by the scheduler from the
    /// piece itself (<see cref="ITimedSteps"/>), which a removal wave starts instead so that it makes no routine
    /// object per piece: the first only waits; each after it tints the sprites with the alpha stepped down that
    /// many times, and the one that reaches 0 or below switches the piece off and ends the fade.
    /// </summary>
    public static bool Step(SceneObject piece, Sprite sprite, Sprite[]? more, int step, out float wait)
    {
        wait = Wait;
        if (step == 0)
        {
            return true;
        }

        // The alpha is stepped down in single precision, as often as the steps so far, never worked out at once:
        // 1 - 0.1 * 10 is not the value ten steps of 0.1 reach.
        var alpha = 1f;
        for (var i = 0; i < step; i++)
        {
            alpha -= AlphaStep;
        }

        var tint = Color.WhiteAlpha(alpha);
        sprite.Color = tint;
        if (more is not null)
        {
            for (var i = 0; i < more.Length; i++)
            {
                more[i].Color = tint;
            }
        }

        if (!(alpha > 0f))
        {
            piece.SetActive(false);
            return false;
        }

        return true;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (_kept)
        {
            return;
        }

        _kept = true;
        _state = State.Done;
        _piece = null;
        _sprite = null;
        _more = null;
        KeptRoutines<PieceFade>.Give(this);
    }
}
