using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Content.Build;

/// <summary>
/// The hider's clips: it lifts off the hook to let the bar out, settles back when the bar is spent, and bounces
/// when the bar has run back after a collision. The cross variants give it a quarter twist, so a crossing bar reads
/// differently from a plain one.
/// </summary>
internal static class HookClips
{
    private static readonly Vector3 Lifted = new(-5f, 0f, 0f);
    private static readonly Vector3 Small = new(0.8f, 0.8f, 1f);

    public static void AddTo(SpriteAnimator animator)
    {
        animator.AddClip(new AnimationClip(HookControl.BarOpen, false,
            Keyframe.Rest(0f),
            new Keyframe(0.15f, Lifted, Small, 0f, 1f)));
        animator.AddClip(new AnimationClip(HookControl.BarOpenCross, false,
            Keyframe.Rest(0f),
            new Keyframe(0.15f, Lifted, Small, 45f, 1f)));
        animator.AddClip(new AnimationClip(HookControl.BarClose, false,
            new Keyframe(0f, Lifted, Small, 0f, 1f),
            Keyframe.Rest(0.12f)));
        animator.AddClip(new AnimationClip(HookControl.BarCloseCross, false,
            new Keyframe(0f, Lifted, Small, 45f, 1f),
            Keyframe.Rest(0.12f)));
        animator.AddClip(new AnimationClip(HookControl.BarBack, false,
            new Keyframe(0f, Vector3.Zero, new Vector3(1.25f, 1.25f, 1f), 0f, 1f),
            Keyframe.Rest(0.2f)));
    }

    /// <summary>An antenna's own clip: a pulse outwards each time it passes the signal on.</summary>
    public static AnimationClip AntennaPulse() => new("Pulse", false,
        Keyframe.Rest(0f),
        new Keyframe(0.08f, Vector3.Zero, new Vector3(1.3f, 1.3f, 1f), 0f, 1f),
        Keyframe.Rest(0.3f));

    /// <summary>Level 40's screen slides from the middle of the view to its place at the left.</summary>
    public static AnimationClip SlideLeft(float distance) => new("SlideLeft", false,
        Keyframe.Rest(0f),
        new Keyframe(0.8f, new Vector3(-distance, 0f, 0f), Vector3.One, 0f, 1f));
}
