using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

public class ReplayFileTests
{
    [Fact]
    public void A_written_replay_reads_back_to_the_same_frames_bit_for_bit()
    {
        var frames = new List<InputFrame>
        {
            new() { DeltaTime = 1f / 60f, Width = 1280, Height = 720, Mouse = new Vector2(640.25f, 359.75f) },
            new() { DeltaTime = 0.0170001f, Width = 1281, Height = 900, Mouse = null, Wheel = -1.5f },
        };
        frames[0].Pointers.Add(new PointerEvent(0, true, new Vector2(640.25f, 359.75f)));
        frames[1].Pointers.Add(new PointerEvent(0, false, new Vector2(0.1f, 0.2f)));
        frames[1].Keys.Add(new KeyChange(Key.Escape, true));
        frames[1].Typed.AddRange([97, InputFrame.Backspace, 0x1F600]);

        var text = new StringWriter();
        ReplayFile.WriteHeader(text, "menu");
        frames.ForEach(f => ReplayFile.WriteFrame(text, f));
        var replay = ReplayFile.Read("test", new StringReader(text.ToString()));

        Assert.Equal("menu", replay.Scene);
        Assert.Equal(2, replay.Frames.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            var (a, b) = (frames[i], replay.Frames[i]);
            Assert.Equal(BitConverter.SingleToInt32Bits(a.DeltaTime), BitConverter.SingleToInt32Bits(b.DeltaTime));
            Assert.Equal((a.Width, a.Height, a.Mouse, a.Wheel), (b.Width, b.Height, b.Mouse, b.Wheel));
            Assert.Equal(a.Pointers, b.Pointers);
            Assert.Equal(a.Keys, b.Keys);
            Assert.Equal(a.Typed, b.Typed);
        }
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("something else\n", 1)]
    [InlineData("hookwire-replay 1\np 0 d 1 2\n", 2)]
    [InlineData("hookwire-replay 1\nf 0.016 1280 720 -\nq 1\n", 3)]
    [InlineData("hookwire-replay 1\nf 0.016 1280 720\n", 2)]
    [InlineData("hookwire-replay 1\nf NaN 1280 720 -\n", 2)]
    [InlineData("hookwire-replay 1\nf 99 1280 720 -\n", 2)]
    [InlineData("hookwire-replay 1\nf 0.016 0 720 -\n", 2)]
    [InlineData("hookwire-replay 1\nf 0.016 1280 720 -\np 42 d 1 2\n", 3)]
    [InlineData("hookwire-replay 1\nf 0.016 1280 720 -\np 0 x 1 2\n", 3)]
    [InlineData("hookwire-replay 1\nf 0.016 1280 720 -\nk 9999 d\n", 3)]
    public void A_broken_replay_names_the_line_where_reading_stopped(string text, int line)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read("bad.replay", new StringReader(text)));

        Assert.StartsWith($"bad.replay:{line}:", e.Message, StringComparison.Ordinal);
    }
}
