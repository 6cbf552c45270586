namespace Hookwire.Content.Format;

/// <summary>A place in a content file: line and column, both from 1.</summary>
public readonly record struct Spot(int Line, int Column);
