using System.Buffers.Binary;

namespace Hookwire.Desktop;

/// <summary>
/// Whether a file's bytes are laid out as a font the rasterizer can read without leaving them. The rasterizer trusts
/// every offset in the file: on a truncated or foreign file it reads far past the end of the bytes it was given, and
/// that takes the whole process down (or, on a luckier day, reads whatever memory lies beyond). So before a face is
/// handed over, the table directory, every table it names, and the fields the rasterizer reads first are checked to
/// lie inside the file. This is not a full validation of the format; it catches the files a broken install or a
/// cut-off download leaves, which are the ones a player meets.
/// </summary>
internal static class FontFile
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    private static readonly (string Tag, int Least)[] Needed = [("head", 54), ("hhea", 36), ("hmtx", 0), ("cmap", 4), ("loca", 0)];

    /// <summary>Null when the bytes hold a readable font; otherwise why not, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize)
        {
            return "is too short to be a font file";
        }

        // TrueType outlines (two spellings) or compact outlines; a collection of faces is not something the game
        // ships, and read as a single face its header would be taken for a table directory.
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            return "is not a font file";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || HeaderSize + ((long)tables * RecordSize) > data.Length)
        {
            return "has a table directory that runs past its end";
        }

        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderSize + (i * RecordSize), RecordSize);
            if ((long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + BinaryPrimitives.ReadUInt32BigEndian(record[12..]) > data.Length)
            {
                return "is cut short: a table runs past its end";
            }
        }

        // The sizes are the furthest the rasterizer reads into each table before it looks at any glyph; an outline
        // table needs its index of glyph places beside it.
        var outlines = Find(data, tables, "glyf") is not null;
        foreach (var (tag, least) in Needed)
        {
            if (tag == "loca" && !outlines)
            {
                continue;
            }

            if (Find(data, tables, tag) is not { } table)
            {
                return $"lacks its \"{tag}\" table";
            }

            if (table.Length < least)
            {
                return $"has a \"{tag}\" table too short for what it must hold";
            }
        }

        if (Find(data, tables, "maxp") is { Length: < 6 })
        {
            return "has a \"maxp\" table too short for what it must hold";
        }

        return CharacterMapProblem(data, Find(data, tables, "cmap")!.Value);
    }

    /// <summary>The character map's encodings: each record, and the start of the subtable it points at, inside the map.</summary>
    private static string? CharacterMapProblem(ReadOnlySpan<byte> data, (long Offset, long Length) cmap)
    {
        var map = data.Slice((int)cmap.Offset, (int)cmap.Length);
        int encodings = BinaryPrimitives.ReadUInt16BigEndian(map[2..]);
        if (4 + ((long)encodings * 8) > map.Length)
        {
            return "has a character map that runs past its end";
        }

        for (var i = 0; i < encodings; i++)
        {
            var start = BinaryPrimitives.ReadUInt32BigEndian(map[(4 + (i * 8) + 4)..]);
            if ((long)start + 4 > map.Length)
            {
                return "has a character map that runs past its end";
            }
        }

        return null;
    }

    /// <summary>The first table of that tag, as the rasterizer finds it: offset and length, both inside the file.</summary>
    private static (long Offset, long Length)? Find(ReadOnlySpan<byte> data, int tables, string tag)
    {
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderSize + (i * RecordSize), RecordSize);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
            {
                return (BinaryPrimitives.ReadUInt32BigEndian(record[8..]), BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            }
        }

        return null;
    }
}
