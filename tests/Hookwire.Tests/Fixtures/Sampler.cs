using Hookwire.Platform;

namespace Hookwire.Tests.Fixtures;

/// <summary>
/// Reads a value once per frame and keeps each new one with the clock time it was first seen: the sequence of tints
/// a fade set, whatever the frame time.
/// </summary>
/// <remarks>
/// A frame reads before that frame's routines resume, so a value set by a routine is seen one frame later. Every
/// step of the game's fades sets a different value, so consecutive repeats are never real steps.
/// </remarks>
public sealed class Sampler : Component
{
    private Func<float> _read = static () => 0f;

    public List<(double Time, float Value)> Seen { get; } = [];

    public IEnumerable<float> Values => Seen.Select(s => s.Value);

    /// <summary>Adds a sampler to the scene that reads <paramref name="read"/>, starting with its current value.</summary>
    public static Sampler Watch(Scene scene, Func<float> read)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sampler = scene.CreateObject("Sampler").AddComponent<Sampler>();
        sampler._read = read;
        sampler.Seen.Add((scene.Engine.Time, read()));
        return sampler;
    }

    /// <summary>The values seen after the starting one.</summary>
    public float[] Changes => [.. Values.Skip(1)];

    protected override void OnFrame()
    {
        var value = _read();
        if (Seen.Count == 0 || BitConverter.SingleToInt32Bits(Seen[^1].Value) != BitConverter.SingleToInt32Bits(value))
        {
            Seen.Add((Engine.Time, value));
        }
    }
}
