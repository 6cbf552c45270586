using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Content.Checking;

/// <summary>
/// What a play session shows of a level whose bars roll: which level is the largest, and which frames count as
/// frames of rolling bars. The allocation test and the frame benchmarks read frames by it, so they measure the same
/// frames.
/// </summary>
internal static class RollingBars
{
    /// <summary>A bar on its way to its killer.</summary>
    public static bool Rolls(HookControl hook) => hook.go && hook.numberOfElements > 0;

    /// <summary>
    /// A spent bar: its last part reached the killer, and the hook has yet to close or is fading its hider out. A
    /// closing hook starts the removal wave, the fades and its count-down, each a timed routine whose iterator is new
    /// by design, so frames with one are not frames of rolling bars alone.
    /// </summary>
    public static bool Closes(HookControl hook) =>
        (hook.numberOfElements == 0 && !hook.moving) || (hook.moving && !PlaySession.IsFinished(hook));

    /// <summary>Bars roll, and no hook closes.</summary>
    public static bool OnlyRolling(PlaySession session) => session.Hooks.Any(Rolls) && !session.Hooks.Any(Closes);

    /// <summary>The level whose scene holds the most objects, loaded in the given runner.</summary>
    public static string LargestLevel(HeadlessRunner runner) =>
        Enumerable.Range(1, SceneParser.LastLevel)
            .Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .MaxBy(level => runner.Load(level).ObjectCount)!;
}
