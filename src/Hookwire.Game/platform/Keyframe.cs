namespace Hookwire.Platform;

/// <summary>One pose of an animation clip at a time: an offset, scale, rotation, opacity and picture frame.</summary>
public readonly record struct Keyframe(float Time, Vector3 Offset, Vector3 Scale, float Rotation, float Alpha, int Frame = 0)
{
    public static Keyframe Rest(float time) => new(time, Vector3.Zero, Vector3.One, 0f, 1f);
}
