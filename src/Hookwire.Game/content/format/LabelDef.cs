namespace Hookwire.Content.Format;

/// <summary>A line of text on a screen, in world units around the camera.</summary>
public sealed record LabelDef(string Text, Vector2 At, float Size, Spot Where);
