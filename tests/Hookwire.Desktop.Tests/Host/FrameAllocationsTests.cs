/*
 * Drives FrameAllocations through simulated frames and checks what it reports about them. A frame
 * is Begin, a Mark after each step except the last, then End with the frame's length in seconds,
 * and a step is charged with whatever was allocated since the boundary before it. One test plants
 * an array in a single chosen step and parses the text of Where to see that this step alone is
 * charged; the other allocates nothing and expects Where to be null and Summary to read zero.
 */
namespace Hookwire.Desktop.Tests.Host;

/// <summary>The frame-allocation figure in the log names the frame and the step a warm frame's bytes went to.</summary>
public class FrameAllocationsTests
{
    private const int Bytes = 4000;

    /// <summary>Frames past the warm-up that allocate, several so that one with a collection in it leaves others.</summary>
    private static readonly int[] Allocating = [FrameAllocations.WarmFrames + 10, FrameAllocations.WarmFrames + 20, FrameAllocations.WarmFrames + 30];

    /// <summary>
    /// Storing the array in a static field makes it escape the method, so the allocation being
    /// measured cannot be optimised away.
    /// </summary>
    private static object? _kept;

    public static TheoryData<int> StepIndexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < FrameAllocations.Steps.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StepIndexes))]
    public void The_bytes_are_put_down_to_the_step_that_allocated_them(int step)
    {
        var frames = new FrameAllocations();
        for (var f = 1; f <= FrameAllocations.WarmFrames + 40; f++)
        {
            frames.Begin();
            for (var s = 0; s < FrameAllocations.Steps.Length; s++)
            {
                // The loop counts frames from 1, as the report does: the frame numbers 70, 80 and
                // 90 expected below are WarmFrames plus 10, 20 and 30.
                if (s == step && Array.IndexOf(Allocating, f) >= 0)
                {
                    _kept = new byte[Bytes];
                }

                // The host marks every step but the last: the frame's end closes it.
                if (s < FrameAllocations.Steps.Length - 1)
                {
                    frames.Mark();
                }
            }

            frames.End(0.25f);
        }

        Assert.NotNull(_kept);
        var where = frames.Where();
        Assert.NotNull(where);
        var parts = where.Split(": ", 2)[1].TrimEnd('.').Split(", ");
        Assert.Equal(FrameAllocations.Steps.Length, parts.Length);
        for (var s = 0; s < parts.Length; s++)
        {
            var name = FrameAllocations.Steps[s];
            Assert.StartsWith(name + " ", parts[s], StringComparison.Ordinal);
            // Each part reads as the step's name, a space, a number and " B". Skipping the name
            // and its space and dropping the last two characters leaves the digits, so "4024 B"
            // after the name parses as 4024.
            var bytes = long.Parse(parts[s][(name.Length + 1)..^2], System.Globalization.CultureInfo.InvariantCulture);
            if (s == step)
            {
                // An array takes a header on top of its 4000 elements, hence a range instead of an
                // exact figure.
                Assert.InRange(bytes, Bytes, Bytes + 100);
            }
            else
            {
                Assert.Equal(0, bytes);
            }
        }

        Assert.Contains(", 250 ms long:", where, StringComparison.Ordinal);
        Assert.Matches(@"^The worst was frame (70|80|90),", where);
    }

    [Fact]
    public void Frames_that_allocate_nothing_name_no_step()
    {
        var frames = new FrameAllocations();
        // Here the count runs from 0 and stops before WarmFrames + 10, which leaves exactly the 10
        // warm frames that Summary names.
        for (var f = 0; f < FrameAllocations.WarmFrames + 10; f++)
        {
            frames.Begin();
            frames.Mark();
            frames.End(0.016f);
        }

        Assert.Null(frames.Where());
        Assert.Equal("Allocated 0 B in 10 warm frames, 0 B at most in one.", frames.Summary());
    }
}
