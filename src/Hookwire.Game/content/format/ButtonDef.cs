namespace Hookwire.Content.Format;

/// <summary>A button of a screen: the component that answers its press, its caption and its place.</summary>
public sealed record ButtonDef(string Component, string Text, Vector2 At, bool Left, Spot Where);
