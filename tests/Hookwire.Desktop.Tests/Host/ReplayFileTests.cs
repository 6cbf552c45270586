/*
 * Checks the replay text format from both ends: what the writer puts out must read back unchanged,
 * and broken text must be refused with its line. ReplayFile.Read returns a whole replay at once,
 * while ReplayReader fills one caller-owned InputFrame per call to Next, which suits long
 * recordings. The long replay comes from a TextReader that makes its lines on demand, so the input
 * itself takes no noticeable memory.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

public class ReplayFileTests
{
    [Fact]
    public void A_written_replay_reads_back_to_the_same_frames_bit_for_bit()
    {
        // The two frames differ in what is easily lost: a time step that needs many digits, a
        // mouse that is absent, a negative wheel, and a typed code point, 0x1F600, too large for
        // one 16-bit char.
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
            // Bit patterns leave no tolerance, so a time step written with too few digits fails
            // here.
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

    [Fact]
    public void A_long_replay_is_read_frame_by_frame_in_flat_memory()
    {
        const int frames = 500_000;
        var reader = new ReplayReader("long.replay", new GeneratedReplay(frames));
        var frame = new InputFrame();
        GC.Collect();
        // Measured once the reader and the frame exist, so the difference holds only what reading
        // itself keeps alive.
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var read = 0;
        while (reader.Next(frame))
        {
            // The same frame object is filled again on each call, so a single pointer also shows
            // that the events of the frame before were cleared.
            Assert.Single(frame.Pointers);
            read++;
        }

        var grown = GC.GetTotalMemory(forceFullCollection: true) - before;

        // Held whole, these frames and their events take some 180 MB.
        Assert.Equal(frames, read);
        Assert.Equal("1", reader.Scene);
        // The limit is 8 × 1,048,576 bytes, about 17 bytes for each of the 500,000 frames, far too
        // little to keep them.
        Assert.True(grown < 8 << 20, $"reading grew the heap by {grown / 1024} KB");
    }

    [Fact]
    public void A_streamed_replay_cut_in_its_last_line_plays_its_whole_frames_and_says_where()
    {
        const string text = "hookwire-replay 1\nscene 1\nf 0.016666668 1280 720 -\np 0 d 1 2\nf 0.016666668 1280 720 -\np 0 u";
        var reader = new ReplayReader("cut.replay", new StringReader(text));
        var frame = new InputFrame();

        Assert.True(reader.Next(frame));
        Assert.Single(frame.Pointers);
        Assert.True(reader.Next(frame));
        Assert.Empty(frame.Pointers);
        Assert.False(reader.Next(frame));
        Assert.Equal(6, reader.CutAtLine);
    }

    /// <summary>A replay of any length, made as it is read: one frame line and one pointer line at a time.</summary>
    private sealed class GeneratedReplay(int frames) : TextReader
    {
        private string _line = "hookwire-replay 1\nscene 1\n";
        private int _at;
        private int _made;

        /// <summary>
        /// TextReader builds its other reading methods on this one, so overriding it is enough to
        /// serve whole lines.
        /// </summary>
        public override int Read()
        {
            if (_at == _line.Length)
            {
                // A frame takes two lines, so two frames end after four: even counts make the
                // frame line, odd ones its pointer line.
                if (_made == frames * 2)
                {
                    return -1;
                }

                _line = _made++ % 2 == 0 ? "f 0.016666668 1280 720 640.5 360.25\n" : "p 0 d 640.5 360.25\n";
                _at = 0;
            }

            return _line[_at++];
        }

        public override int Peek() => _at < _line.Length ? _line[_at] : -1;
    }
}
