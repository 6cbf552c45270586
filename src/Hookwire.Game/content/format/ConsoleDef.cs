namespace Hookwire.Content.Format;

/// <summary>An on-screen log console: which of the two components, and how many entries it keeps.</summary>
public sealed record ConsoleDef(string Component, int MaxLines, Spot Where);
