namespace Hookwire.Platform;

/// <summary>
/// Names one playing sound. A handle outlives its sound harmlessly: once the sound has ended, pausing or stopping
/// through the handle does nothing, even when another sound now plays on the same voice.
/// </summary>
public readonly record struct SoundHandle(int Voice, int Generation)
{
    public bool IsEmpty => Generation == 0;
}
