using System.Globalization;

namespace Hookwire.Desktop;

/// <summary>How long the host took to build and draw its frames, summed up in one line for the log at close.</summary>
internal sealed class FrameTimes
{
    private long _count;
    private double _total;
    private double _worst;

    public void Add(double milliseconds)
    {
        _count++;
        _total += milliseconds;
        _worst = Math.Max(_worst, milliseconds);
    }

    public string Summary() => _count == 0
        ? "No frame was drawn."
        : string.Create(CultureInfo.InvariantCulture, $"Drew {_count} frames: {_total / _count:F2} ms a frame on average, {_worst:F2} ms at most.");
}
