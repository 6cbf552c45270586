using Hookwire.Platform;

namespace Hookwire.Audio;

/// <summary>
/// The game's sound component on "SoundDesk": a guarded player of the cue "fail", so that several hooks failing at
/// once, or a shake that ends as another begins, sound as one failure.
/// </summary>
internal sealed class AudioControl : Component
{
    /// <summary>The scene object that carries the desk, by which the hooks find it.</summary>
    public const string ObjectName = "SoundDesk";

    /// <summary>How long one accepted "fail" keeps every further request out.</summary>
    public const float FailGuard = 0.05f;

    private bool block;

    /// <summary>Plays "fail" unless the guard runs. The hook's end sequences start it on the hook itself.</summary>
    /// <remarks>
    /// The guard is cleared by the routine's own second step, so it belongs to whichever component hosts the routine:
    /// if that host is switched off or the scene changes within the guard, the guard never lifts and this desk plays
    /// no further "fail".
    /// </remarks>
    public Routine PlayEnder() => PlayFail();

    /// <summary>The same guarded "fail", for a scene control bound to it by name; it shares the one guard.</summary>
    public Routine PlayClickUp() => PlayFail();

    private Routine PlayFail()
    {
        if (block)
        {
            yield break;
        }

        block = true;
        Engine.Audio.Play(Cues.Fail, Cues.FullVolume);
        yield return FailGuard;
        block = false;
    }
}
