using Hookwire.Platform;

namespace Hookwire.Audio.Synth;

/// <summary>A named, synthesized sound: its length in seconds, whether it loops, and its notes.</summary>
public sealed record SoundCue(string Name, float Length, bool Loop, IReadOnlyList<CueNote> Notes)
{
    /// <summary>What a mixer needs besides the samples.</summary>
    internal CueInfo Info => new(Length, Loop);
}
