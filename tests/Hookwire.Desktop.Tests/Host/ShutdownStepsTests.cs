/*
 * Checks that closing goes on past a failure: the failing step stands between two good ones, so
 * the list of closed parts shows that the step after it still ran.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

public class ShutdownStepsTests
{
    [Fact]
    public void A_part_that_throws_as_it_closes_is_logged_once_and_the_parts_after_it_still_close()
    {
        var log = new EngineLog();
        var warnings = new List<string>();
        log.AddListener(e => warnings.Add($"{e.Kind} {e.Message}"));
        var closed = new List<string>();
        var steps = new ShutdownSteps(log);

        steps.Close("the recording", () => closed.Add("recording"));
        steps.Close("the sound", () => throw new InvalidOperationException("the device is gone"));
        steps.Close("the window", () => closed.Add("window"));

        Assert.Equal(["recording", "window"], closed);
        var warning = Assert.Single(warnings);
        // Only the start is compared, which leaves the log free to add details after the
        // exception's message.
        Assert.StartsWith("Warning Closing the sound failed (InvalidOperationException: the device is gone)", warning, StringComparison.Ordinal);
    }
}
