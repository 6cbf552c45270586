namespace Hookwire.Audio.Synth;

/// <summary>The shape of a synthesized note.</summary>
public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>Seeded noise held for one cycle of the note's frequency: higher frequencies hiss, lower ones rumble.</summary>
    Noise,
}
