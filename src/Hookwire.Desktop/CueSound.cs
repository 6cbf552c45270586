namespace Hookwire.Desktop;

/// <summary>A sound cue ready for the audio device: its name, mono samples in [-1, 1], their rate, and whether it loops.</summary>
internal sealed record CueSound(string Name, float[] Samples, int SampleRate, bool Loop)
{
    public float Duration => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
}
