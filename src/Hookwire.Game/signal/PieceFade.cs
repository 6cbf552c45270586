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
    private const float Step = 0.1f;
    private const float Wait = 0.02f;

    private SceneObject? _piece;
    private Sprite? _sprite;
    private Sprite[]? _more;
    private float _alpha;
    private State _state;
    private bool _kept;

    private enum State : byte
    {
        Start,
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
        fade._alpha = 1f;
        fade._state = State.Start;
        fade._kept = false;
        fade.Current = 0f;
        return fade;
    }

    public bool MoveNext()
    {
        var state = _state;

        // A fault below ends the fade, as it would end an iterator.
        _state = State.Done;
        switch (state)
        {
            case State.Start:
                break;
            case State.Waiting:
                var tint = Color.WhiteAlpha(_alpha);
                _sprite!.Color = tint;
                if (_more is { } more)
                {
                    for (var i = 0; i < more.Length; i++)
                    {
                        more[i].Color = tint;
                    }
                }

                if (!(_alpha > 0f))
                {
                    _piece!.SetActive(false);
                    return false;
                }

                break;
            default:
                return false;
        }

        _alpha -= Step;
        Current = Wait;
        _state = State.Waiting;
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
