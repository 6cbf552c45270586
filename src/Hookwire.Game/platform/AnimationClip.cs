/*
 * Checks the keyframes once, on construction, so that sampling can rely on at least one key and on
 * time order. Sampling keeps no state: ClipPlayer passes in its own running time and stores the
 * returned pose.
 */
namespace Hookwire.Platform;

/// <summary>
/// A named animation: keyframes in time order, eased linearly between them. A clip that does not loop holds its last
/// pose after its end.
/// </summary>
internal sealed class AnimationClip
{
    private readonly Keyframe[] _keys;

    public AnimationClip(string name, bool loop, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"Clip \"{name}\" needs at least one keyframe.", nameof(keys));
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException($"Clip \"{name}\": keyframes must be in time order.", nameof(keys));
            }
        }

        Name = name;
        Loop = loop;
        _keys = keys;
    }

    public string Name { get; }

    public bool Loop { get; }

    public float Duration => _keys[^1].Time;

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The pose at a time since the clip began.</summary>
    public Keyframe Sample(float time)
    {
        // With a duration of 2, time 5 becomes 1 and time 2 wraps to 0. A zero duration is kept
        // out because its remainder would be NaN.
        if (Loop && Duration > 0f)
        {
            time %= Duration;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0];
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            // Of two keys at the same time, the earlier answers for that instant and the later
            // begins the next segment, giving a jump.
            if (time <= b.Time)
            {
                var a = _keys[i - 1];
                var span = b.Time - a.Time;
                var f = span > 0f ? (time - a.Time) / span : 1f;
                // Between keys at 1 and 3, time 1.5 gives f = 0.25. Frame is not blended; it
                // switches only when f reaches 1.
                return new Keyframe(
                    time,
                    Vector3.Lerp(a.Offset, b.Offset, f),
                    Vector3.Lerp(a.Scale, b.Scale, f),
                    a.Rotation + ((b.Rotation - a.Rotation) * f),
                    a.Alpha + ((b.Alpha - a.Alpha) * f),
                    f < 1f ? a.Frame : b.Frame);
            }
        }

        return _keys[^1];
    }
}
