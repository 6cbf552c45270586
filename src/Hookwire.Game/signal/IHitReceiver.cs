namespace Hookwire.Signal;

/// <summary>What the signal's upward message "Hit" reaches: a piece, an antenna group, a moving object.</summary>
internal interface IHitReceiver
{
    /// <summary>The signal reached this object or one below it; a timed routine answered here is started on the receiver.</summary>
    Routine? Hit();
}
