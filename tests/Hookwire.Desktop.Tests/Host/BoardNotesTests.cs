namespace Hookwire.Desktop.Tests.Host;

public class BoardNotesTests
{
    // The help names each piece that does more than it shows at first sight on the level that brings it, and says
    // nothing of pieces the board does not have.
    [Theory]
    [InlineData("6", BoardNotes.Biters)]
    [InlineData("8", BoardNotes.Rider)]
    [InlineData("9", BoardNotes.Slider)]
    [InlineData("10", BoardNotes.Antennas)]
    [InlineData("14", BoardNotes.Junction)]
    [InlineData("25", BoardNotes.Speeds)]
    [InlineData("34", BoardNotes.NeverRewinds)]
    public void The_help_names_the_piece_a_level_brings(string level, string note)
    {
        var notes = new BoardNotes().For(EndToEnd.GameLayout.Open(level).Scene);

        Assert.Contains(note, notes);
        Assert.Equal(notes.Distinct().Count(), notes.Count);
    }

    [Fact]
    public void A_board_of_plain_pieces_gets_no_notes_and_notes_follow_the_scene_shown()
    {
        var notes = new BoardNotes();
        Assert.Empty(notes.For(EndToEnd.GameLayout.Open("1").Scene));
        Assert.Equal([BoardNotes.Antennas], notes.For(EndToEnd.GameLayout.Open("10").Scene));
        Assert.Empty(notes.For(null));
    }
}
