namespace Hookwire.Content.Generation;

/// <summary>
/// A small seeded xorshift generator: the game bans shared random sources, and whatever the tools draw from a seed
/// (a cue's noise, a random player's presses, a generated level) must come out the same on every run and machine.
/// </summary>
internal struct Dice
{
    private uint _state;

    public Dice(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>FNV-1a of a text: string hash codes change from run to run, and a seed must not.</summary>
    public static uint StableSeed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return hash;
    }

    public uint NextBits()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>A whole number from 0 up to, not including, <paramref name="count"/>.</summary>
    public int Next(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return (int)(((ulong)NextBits() * (uint)count) >> 32);
    }
}
