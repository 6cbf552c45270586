namespace Hookwire.Desktop.Tests.Host;

/// <summary>The error screen's line: whatever its length and wherever the mistake, it fits and the caret is under the mistake.</summary>
public class SourceWindowTests
{
    [Theory]
    [InlineData(20, 5, 40)]
    [InlineData(200_000, 10_001, 60)]
    [InlineData(200_000, 1, 60)]
    [InlineData(200_000, 200_000, 60)]
    [InlineData(61, 30, 60)]
    [InlineData(100, 3, 8)]
    public void The_shown_part_fits_and_its_caret_stands_under_the_mistake(int length, int column, int room)
    {
        // Every character tells where it came from, so the one under the caret can be checked.
        var line = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));
        line = line[..(column - 1)] + "#" + line[column..];

        var (shown, caret) = SourceWindow.Cut(line, column, room);

        Assert.True(shown.Length <= Math.Max(room, length <= room ? length : room), $"{shown.Length} characters in a room of {room}");
        Assert.NotNull(caret);
        Assert.Equal('#', shown[caret!.Value]);
        Assert.Equal(length > room, shown.Contains(SourceWindow.Ellipsis, StringComparison.Ordinal));
    }

    [Fact]
    public void A_mistake_past_the_end_puts_the_caret_after_the_last_character_and_one_without_a_column_none()
    {
        var (shown, caret) = SourceWindow.Cut(new string('x', 500), 501, 40);
        Assert.Equal(shown.Length, caret);
        Assert.Equal(SourceWindow.Ellipsis, shown[0]);

        Assert.Equal(("A hook", (int?)null), SourceWindow.Cut("A hook", 0, 40));
    }
}
