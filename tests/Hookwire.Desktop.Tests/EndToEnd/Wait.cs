using System.Diagnostics;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>Waits on the wall clock for something the real game does, polling, with a deadline instead of a fixed sleep.</summary>
internal static class Wait
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(20);

    /// <summary>True once the condition holds, false when the time ran out first.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= timeout)
            {
                return condition();
            }

            Thread.Sleep(Poll);
        }

        return true;
    }

    /// <summary>Fails the test with what it waited for, and what the game said, when the time runs out first.</summary>
    public static void For(string what, Func<bool> condition, TimeSpan timeout, Func<string>? context = null)
    {
        if (!Until(condition, timeout))
        {
            Assert.Fail($"Waited {timeout.TotalSeconds:F0} s for {what}, in vain.{(context is null ? string.Empty : "\n" + context())}");
        }
    }
}
