namespace Hookwire.Audio.Synth;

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
    /// Square, saw and noise notes pass a gentle two-stage low-pass, so they sound warm rather than raw and buzzy. No cue clicks where it starts
    /// or stops: a cue that plays once fades every note in and out over a few milliseconds at least, and the cue
    /// itself at its two ends; a looping cue keeps its notes whole (a fade would dent every turn of the loop) and
    /// starts instead at its quietest point, which its seamless seam lets it do.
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
            AddNote(samples, note, sampleRate, ref noise, smoothEdges: !cue.Loop);
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i]);
        }

        if (cue.Loop)
        {
            StartAtQuietest(samples);
        }
        else
        {
            FadeEnds(samples, sampleRate);
        }

        return samples;
    }

    /// <summary>How much sharper the second voice of a square or saw note is.</summary>
    private const double Detune = 1.006d;

    /// <summary>How much of a layered note the second voice is.</summary>
    private const float TwinShare = 0.35f;

    /// <summary>The shortest fade a note of a cue that plays once gets at its start, in seconds.</summary>
    public const float EdgeAttack = 0.004f;

    /// <summary>The shortest fade a note of a cue that plays once gets at its end, in seconds.</summary>
    public const float EdgeRelease = 0.008f;

    /// <summary>
    /// Fades the cue's first and last few milliseconds: a note cut off by the cue's own length, or one that starts
    /// at zero, would otherwise step from or into silence.
    /// </summary>
    private static void FadeEnds(float[] samples, int rate)
    {
        var fadeIn = Math.Min(samples.Length / 2, (int)(EdgeAttack * rate));
        var fadeOut = Math.Min(samples.Length / 2, (int)(EdgeRelease * rate));
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= i / (float)fadeIn;
        }

        for (var i = 0; i < fadeOut; i++)
        {
            samples[^(i + 1)] *= i / (float)fadeOut;
        }
    }

    /// <summary>
    /// Turns a seamless loop so that it begins where its wave is nearest silence, rising through it: the first turn
    /// then starts without a step, and the loop is the same loop.
    /// </summary>
    private static void StartAtQuietest(float[] samples)
    {
        var best = 0;
        var bestLevel = float.MaxValue;
        for (var i = 0; i < samples.Length; i++)
        {
            var before = samples[(i + samples.Length - 1) % samples.Length];
            var level = MathF.Abs(samples[i]) + MathF.Abs(before);
            if (level < bestLevel)
            {
                bestLevel = level;
                best = i;
            }
        }

        if (best > 0)
        {
            var turned = new float[samples.Length];
            Array.Copy(samples, best, turned, 0, samples.Length - best);
            Array.Copy(samples, 0, turned, samples.Length - best, best);
            turned.CopyTo(samples, 0);
        }
    }

    /// <summary>The name's stable hash: string hash codes change from run to run, and a cue must not.</summary>
    private static uint StableSeed(string name) => Dice.StableSeed(name);

    /// <summary>The highest corner of the low-pass on square, saw and noise voices, in Hz.</summary>
    private const float CornerCeiling = 2400f;

    private static void AddNote(float[] into, CueNote note, int rate, ref NoiseSource noise, bool smoothEdges)
    {
        var attack = smoothEdges ? MathF.Max(note.Attack, EdgeAttack) : note.Attack;
        var release = smoothEdges ? MathF.Max(note.Release, EdgeRelease) : note.Release;
        var first = (int)MathF.Round(note.At * rate);
        var count = Math.Min((int)MathF.Round(note.Length * rate), into.Length - first);
        if (count <= 0)
        {
            return;
        }

        var voice = Oscillate(note, rate, count, ref noise, layered: smoothEdges);

        // Square, saw and noise jump between levels from one sample to the next, which is heard as a hard buzz: a
        // two-stage low-pass a few harmonics above the note (never above a soft corner) rounds every edge and grain.
        if (note.Wave is Wave.Square or Wave.Saw or Wave.Noise)
        {
            var corner = note.Wave == Wave.Noise ? note.Freq : MathF.Max(note.Freq, note.To) * 4f;
            corner = MathF.Min(MathF.Min(corner, CornerCeiling), rate * 0.45f);
            LowPass(voice, 1f - MathF.Exp(-2f * MathF.PI * corner / rate), wrapped: !smoothEdges);
        }

        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var envelope = 1f;
            if (attack > 0f && t < attack)
            {
                envelope = t / attack;
            }

            var left = note.Length - t;
            if (release > 0f && left < release)
            {
                envelope = MathF.Min(envelope, left / release);
            }

            if (note.TremoloDepth > 0f)
            {
                envelope *= 1f - (note.TremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * note.TremoloRate * t)));
            }

            into[first + i] += voice[i] * note.Volume * envelope;
        }
    }

    /// <summary>
    /// Two one-pole stages in a row. A looping note is filtered as the loop it is: a first turn only warms the
    /// filter up, so the turn kept starts where the one before it ends and the seam stays clean.
    /// </summary>
    private static void LowPass(float[] voice, float smoothing, bool wrapped)
    {
        var (a, b) = (0f, 0f);
        for (var pass = wrapped ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < voice.Length; i++)
            {
                a += (voice[i] - a) * smoothing;
                b += (a - b) * smoothing;
                if (pass == 1)
                {
                    voice[i] = b;
                }
            }
        }
    }

    /// <summary>The note's raw wave at full volume, before any filter or envelope.</summary>
    private static float[] Oscillate(CueNote note, int rate, int count, ref NoiseSource noise, bool layered)
    {
        // A second voice a shade sharp thickens a square or saw of a cue that plays once; a loop keeps one voice,
        // whose whole cycles are what make its seam clean.
        layered &= note.Wave is Wave.Square or Wave.Saw;
        var voice = new float[count];
        var twin = 0.25d;
        var phase = 0d;
        var (from, to) = (0f, 0f);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var f = note.Freq + ((note.To - note.Freq) * (t / note.Length));
            if (note.Wave == Wave.Noise)
            {
                // Grains finer than the filter lets through would only come out as steeper glides, not brighter.
                f = MathF.Min(f, CornerCeiling);
            }
            var before = phase;
            phase += f / rate;
            if (phase >= 1d)
            {
                phase -= Math.Floor(phase);
            }

            var beside = twin;
            twin += f * Detune / rate;
            if (twin >= 1d)
            {
                twin -= Math.Floor(twin);
            }

            float value;
            switch (note.Wave)
            {
                case Wave.Sine:
                    value = MathF.Sin((float)(before * 2d * Math.PI));
                    break;
                case Wave.Square:
                    value = before < 0.5d ? 1f : -1f;
                    if (layered)
                    {
                        value = (value * (1f - TwinShare)) + ((beside < 0.5d ? 1f : -1f) * TwinShare);
                    }

                    break;
                case Wave.Triangle:
                    value = (float)(before < 0.5d ? (4d * before) - 1d : 3d - (4d * before));
                    break;
                case Wave.Saw:
                    value = (float)((2d * before) - 1d);
                    if (layered)
                    {
                        value = (value * (1f - TwinShare)) + ((float)((2d * beside) - 1d) * TwinShare);
                    }

                    break;
                default:
                    // A new noise value each time the phase wraps, glided to rather than jumped to: the note's
                    // frequency sets the grain, and a grain never steps.
                    if (i == 0)
                    {
                        (from, to) = (noise.Next(), noise.Next());
                    }
                    else if (phase < before)
                    {
                        (from, to) = (to, noise.Next());
                    }

                    value = from + ((to - from) * (float)phase);
                    break;
            }

            voice[i] = value;
        }

        return voice;
    }

    /// <summary>Noise from the game's seeded generator: a cue must sound the same every run.</summary>
    private struct NoiseSource(uint seed)
    {
        private Dice _dice = new(seed);

        public float Next() => ((_dice.NextBits() & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
    }
}
