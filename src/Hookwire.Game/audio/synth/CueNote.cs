namespace Hookwire.Audio.Synth;

/// <summary>
/// One note of a sound cue: when it starts and how long it lasts (seconds), its wave, its frequency gliding from
/// <see cref="Freq"/> to <see cref="To"/>, its volume with a linear attack and release, and an optional tremolo.
/// </summary>
public sealed record CueNote(
    float At,
    float Length,
    Wave Wave,
    float Freq,
    float To,
    float Volume,
    float Attack,
    float Release,
    float TremoloRate,
    float TremoloDepth);
