namespace Hookwire.Content.Generation;

/// <summary>A level the generator drew and proved: its file's text, its metrics, and how many drawings it took.</summary>
public sealed record DrawnLevel(string Scene, string Text, LevelMetrics Metrics, int Attempts);
