namespace Hookwire.Content;

/// <summary>
/// Turns a sound cue into samples. Pure: the same cue and rate give the same samples on every machine, noise
/// included (it comes from a fixed-seed generator of its own).
/// </summary>
public static class CueSynth
{
    /// <summary>
    /// Renders a cue as mono float samples in [-1, 1], <see cref="SoundCue.Length"/> seconds long at
    /// <paramref name="sampleRate"/> samples a second.
    /// </summary>
    /// <remarks>
    /// The desktop host hands these samples to the audio device: a cue whose <see cref="SoundCue.Loop"/> is set is
    /// played over and over from the start (the cue file keeps its notes whole cycles long, so the seam is clean)
    /// until stopped; any other cue plays once. The engine's recording mixer needs only
    /// <see cref="SoundCue.Info"/>. Notes are summed and the sum is soft-clipped, so loud chords never wrap.
    /// </remarks>
    public static float[] Render(SoundCue cue, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (sampleRate is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Expected a sample rate from 1000 to 384000 Hz.");
        }

        var samples = new float[Math.Max(1, (int)MathF.Round(cue.Length * sampleRate))];
        var noise = new NoiseSource(StableSeed(cue.Name));
        foreach (var note in cue.Notes)
        {
            AddNote(samples, note, sampleRate, ref noise);
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i]);
        }

        return samples;
    }

    /// <summary>The name's stable hash: string hash codes change from run to run, and a cue must not.</summary>
    private static uint StableSeed(string name) => Dice.StableSeed(name);

    private static void AddNote(float[] into, CueNote note, int rate, ref NoiseSource noise)
    {
        var first = (int)MathF.Round(note.At * rate);
        var count = (int)MathF.Round(note.Length * rate);
        var phase = 0d;
        var held = 0f;
        for (var i = 0; i < count && first + i < into.Length; i++)
        {
            var t = (float)i / rate;
            var f = note.Freq + ((note.To - note.Freq) * (t / note.Length));
            var before = phase;
            phase += f / rate;
            if (phase >= 1d)
            {
                phase -= Math.Floor(phase);
            }

            float value;
            switch (note.Wave)
            {
                case Wave.Sine:
                    value = MathF.Sin((float)(before * 2d * Math.PI));
                    break;
                case Wave.Square:
                    value = before < 0.5d ? 1f : -1f;
                    break;
                case Wave.Triangle:
                    value = (float)(before < 0.5d ? (4d * before) - 1d : 3d - (4d * before));
                    break;
                case Wave.Saw:
                    value = (float)((2d * before) - 1d);
                    break;
                default:
                    // A new noise value each time the phase wraps: the note's frequency sets the grain.
                    if (i == 0 || phase < before)
                    {
                        held = noise.Next();
                    }

                    value = held;
                    break;
            }

            var envelope = 1f;
            if (note.Attack > 0f && t < note.Attack)
            {
                envelope = t / note.Attack;
            }

            var left = note.Length - t;
            if (note.Release > 0f && left < note.Release)
            {
                envelope = MathF.Min(envelope, left / note.Release);
            }

            if (note.TremoloDepth > 0f)
            {
                envelope *= 1f - (note.TremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * note.TremoloRate * t)));
            }

            into[first + i] += value * note.Volume * envelope;
        }
    }

    /// <summary>Noise from the game's seeded generator: a cue must sound the same every run.</summary>
    private struct NoiseSource(uint seed)
    {
        private Dice _dice = new(seed);

        public float Next() => ((_dice.NextBits() & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
    }
}
