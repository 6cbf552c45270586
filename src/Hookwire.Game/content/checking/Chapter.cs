namespace Hookwire.Content.Checking;

/// <summary>A chapter of the run: its levels, what they teach, and the band its generated levels fall in.</summary>
public sealed record Chapter(int Number, string Name, int First, int Last, string Teaches, DifficultyBand Band);
