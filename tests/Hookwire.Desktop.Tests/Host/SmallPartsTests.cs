/*
 * Tries the helpers on tables of inputs and compares the returned values, with no window, scene or
 * sound device behind them. The tests share no state and can run in any order. Rows with odd input
 * matter most: they fix what happens with stray spaces, repeated keys, NaN samples and words wider
 * than the line.
 */
using System.Buffers.Binary;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The host's small pure helpers: style hints, the WAV packer, line wrapping and the letterboxed view.</summary>
public class SmallPartsTests
{
    [Theory]
    [InlineData(true, "Level 7   F1 help   H hint")]
    [InlineData(false, "Level 7   F1 help")] // the H key does nothing with hints off
    public void The_corner_line_offers_the_hint_key_only_while_hints_are_on(bool hintsOn, string expected) =>
        Assert.Equal(expected, FeelOverlay.CornerLine(7, hintsOn));

    /// <summary>
    /// Keys ignore case and the spaces around them, and the first "=" ends the key, so "text=a=b"
    /// gives "a=b". A repeated key takes its last value, a key without "=" gives an empty string,
    /// and a missing key gives null.
    /// </summary>
    [Theory]
    [InlineData("arms=R,U", "arms", "R,U")]
    [InlineData(" arms = L ; side=D ", "arms", "L")]
    [InlineData("ARMS=R", "arms", "R")]
    [InlineData("text=a=b", "text", "a=b")]
    [InlineData("arms=R;arms=L", "arms", "L")]
    [InlineData("flag", "flag", "")]
    [InlineData("", "arms", null)]
    public void Style_hints_read_key_value_pairs(string style, string key, string? expected) =>
        Assert.Equal(expected, StyleHints.Parse(style)[key]);

    /// <summary>
    /// Letters count one by one in either case, with or without commas; unknown ones are skipped,
    /// so "x, ?" names no side.
    /// </summary>
    [Theory]
    [InlineData("R,U", (int)(Sides.Right | Sides.Up))]
    [InlineData("l,d", (int)(Sides.Left | Sides.Down))]
    [InlineData("LRUD", (int)(Sides.Left | Sides.Right | Sides.Up | Sides.Down))]
    [InlineData("x, ?", 0)]
    public void Arm_lists_name_sides(string arms, int expected) =>
        Assert.Equal((Sides)expected, StyleHints.Parse("arms=" + arms).GetSides("arms"));

    /// <summary>
    /// The range is symmetric, -32767 to 32767, so -1 and 1 are equally loud. Louder samples stop
    /// at the ends, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(3f, short.MaxValue)]
    [InlineData(-3f, -short.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Samples_become_16_bit_pcm_clipped_never_wrapped(float sample, short expected) =>
        Assert.Equal(expected, WavEncoder.ToPcm(sample));

    [Fact]
    public void A_wav_file_says_its_rate_and_length()
    {
        var wav = WavEncoder.Encode([0f, 0.5f, -0.5f], 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // In the standard 44-byte WAV header, the sample rate stands at byte 24 and the length of
        // the sample data at byte 40: three samples of two bytes make 6.
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(WavEncoder.HeaderBytes + 6, wav.Length);
    }

    /// <summary>
    /// Width is measured in characters here. "one two" is exactly 7 wide and still fits, and the
    /// space at the break is dropped, while a space that opens a line stays.
    /// </summary>
    [Theory]
    [InlineData("short", 10f, new[] { "short" })]
    [InlineData("one two three", 7f, new[] { "one two", "three" })]
    [InlineData("\n [Log] : a", 100f, new[] { "", " [Log] : a" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })]
    public void Text_wraps_at_breaks_then_words_then_inside_long_words(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextLayout.Wrap(text, width, s => s.Length));

    /// <summary>
    /// The view keeps 16:9 and is centred in what is left over: a height of 1000 leaves (1000 -
    /// 720) / 2 = 140 above, a width of 2000 leaves (2000 - 1280) / 2 = 360 at the left.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    [InlineData(1280, 1000, 0f, 140f, 1280f, 720f)]
    [InlineData(2000, 720, 360f, 0f, 1280f, 720f)]
    public void The_view_is_letterboxed_into_any_window(int w, int h, float x, float y, float vw, float vh)
    {
        var view = ViewTransform.For(new Vector2(10, 20), 180f, w, h);

        Assert.Equal(new Hookwire.Platform.Viewport(x, y, vw, vh), view.View);

        // The camera's point is the view's centre, and world up is window up.
        Assert.Equal(new Vector2(x + (vw / 2), y + (vh / 2)), Vector2.Transform(new Vector2(10, 20), view.WorldToScreen));
        // Window Y grows downwards, so a point one unit higher in the world must land at a smaller
        // Y.
        Assert.True(Vector2.Transform(new Vector2(10, 21), view.WorldToScreen).Y < y + (vh / 2));
    }
}
