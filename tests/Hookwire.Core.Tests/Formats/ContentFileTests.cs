/*
 * Damages a temporary copy of the content folder and checks what GameContent.Load makes of it. Two
 * of the three theories expect a ContentFormatException and compare its file, line, column and
 * problem text with a table row; the third expects a scene with a byte-order mark to load. xUnit
 * builds a new instance for each row, so the copy made by the field initializer belongs to one
 * case, and Dispose removes it afterwards. The tests can therefore overwrite and delete files
 * without touching the folder the copy came from.
 */
using System.Text;
using Hookwire.Content;

namespace Hookwire.Core.Tests.Formats;

/// <summary>
/// Mistakes the text of one scene cannot show: bytes that are not text, and a content folder with files missing or
/// doubled. Each stops the game's content from loading and names the file, and the place where there is one.
/// </summary>
public sealed class ContentFileTests : IDisposable
{
    private readonly TempFolder _content = ContentCopy.Make();

    public void Dispose() => _content.Dispose();


    private string Scenes => Path.Combine(_content.Path, GameContent.SceneFolder);

    // The bytes of a scene file, where the first byte that is not UTF-8 stands, and which byte it is.
    public static TheoryData<string, byte[], int, int, string> BadText => new()
    {
        { "an accent saved as Latin-1", Bytes("scene 1\ntitle \"Caf", 0xE9, "\""), 2, 11, "0xE9" },
        { "a lone continuation byte", Bytes("scene 1\n", 0x80), 2, 1, "0x80" },
        { "a character cut off at the end", Bytes("scene 1\ntitle \"", 0xC3), 2, 8, "0xC3" },
        { "an overlong slash", Bytes("scene 1\n", 0xC0, 0xAF), 2, 1, "0xC0" },
        { "a bad byte after a good accent", Bytes("scene 1\ntitle \"\u00e9", 0xFF, "\""), 2, 9, "0xFF" },
        { "a bad byte after a byte-order mark", [.. Encoding.UTF8.Preamble, .. Bytes("scene 1\n\n", 0xFE)], 3, 1, "0xFE" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void A_file_that_is_not_UTF8_is_refused_at_its_first_bad_byte(string what, byte[] bytes, int line, int column, string found)
    {
        var path = Path.Combine(Scenes, "level03.scene");
        File.WriteAllBytes(path, bytes);
        var error = Assert.Throws<ContentFormatException>(() => GameContent.Load(_content.Path));
        Assert.True(error.File == path && error.Line == line && error.Column == column, $"{what}: {error.Message}");
        Assert.Contains($"expected UTF-8 text, found the byte {found}", error.Problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("utf-8 with a mark")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    public void A_scene_saved_with_a_byte_order_mark_reads_as_the_mark_says(string encoding)
    {
        var path = Path.Combine(Scenes, "level03.scene");
        // The accents become different bytes in each encoding, so text decoded the wrong way shows
        // in the title. Had the replacement matched nothing, the last assertion would fail.
        var text = File.ReadAllText(path).Replace("title \"", "title \"\u00e9t\u00e9 ", StringComparison.Ordinal);
        // GetBytes does not write a byte-order mark, so the preamble is put in front by hand.
        var bytes = encoding == "utf-8 with a mark"
            ? [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)]
            : Encoding.GetEncoding(encoding).GetPreamble().Concat(Encoding.GetEncoding(encoding).GetBytes(text)).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.StartsWith("\u00e9t\u00e9 ", GameContent.Load(_content.Path).File("3").Title, StringComparison.Ordinal);
    }

    // What is done to the folder, the file the error must name (relative to the folder), its place, and what it says.
    public static TheoryData<string, string, int, int, string> BadFolders => new()
    {
        { "no scene folder", "scenes", 0, 0, "expected the folder of scene files" },
        { "a scene defined twice", "scenes/level07.scene", 2, 7, "already defined in level07-copy.scene" },
        { "no menu", "scenes", 0, 0, "expected a scene named \"menu\"" },
        { "a level missing", "scenes", 0, 0, "expected a scene for level 12" },
        { "no sound cues", "sounds.cues", 0, 0, "cannot read the file" },
        { "a scene file that leads nowhere", "scenes/level99.scene", 0, 0, "cannot read the file" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_folder_mistake_names_the_file_it_concerns(string what, string file, int line, int column, string expected)
    {
        // The row's label also picks the damage. A label without a case would leave the folder
        // whole, and the expected exception would not come.
        switch (what)
        {
            case "no scene folder":
                Directory.Delete(Scenes, recursive: true);
                break;
            case "a scene defined twice":
                // In ordinal order '-' sorts before '.', so the copy comes first and the row
                // blames level07.scene as the second definition.
                File.Copy(Path.Combine(Scenes, "level07.scene"), Path.Combine(Scenes, "level07-copy.scene"));
                break;
            case "no menu":
                File.Delete(Path.Combine(Scenes, "menu.scene"));
                break;
            case "a level missing":
                File.Delete(Path.Combine(Scenes, "level12.scene"));
                break;
            case "no sound cues":
                File.Delete(Path.Combine(_content.Path, GameContent.CueFile));
                break;
            case "a scene file that leads nowhere":
                // Nothing creates the target, so the link has a name in the folder but cannot be
                // read; the error must name the link, not its target.
                File.CreateSymbolicLink(Path.Combine(Scenes, "level99.scene"), Path.Combine(_content.Path, "gone"));
                break;
        }

        var error = Assert.Throws<ContentFormatException>(() => GameContent.Load(_content.Path));
        Assert.True(error.File == Path.Combine(_content.Path, file) && error.Line == line && error.Column == column, $"{what}: {error.Message}");
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The numbers arrive boxed as int, so they must be unboxed as int before narrowing; casting
    /// the object straight to byte would throw.
    /// </summary>
    private static byte[] Bytes(string before, params object[] rest) =>
        [.. Encoding.UTF8.GetBytes(before), .. rest.SelectMany(r => r is string s ? Encoding.UTF8.GetBytes(s) : [(byte)(int)r])];
}
