/*
 * Builds PNG, Windows and macOS icons in memory and reads the bytes back at the offsets their
 * formats lay down. The PNG test checks the encoder against the drawn pixels through raylib's own
 * decoder; the container tests then compare whole embedded pictures byte for byte with what the
 * same encoder gave.
 */
using System.Buffers.Binary;
using Hookwire.Icons;
using Raylib_cs;

namespace Hookwire.Desktop.Tests.Release;

/// <summary>
/// The release's icon files, read back the way a desktop reads them: the PNG pictures decode to the icon's own pixels,
/// and the Windows and macOS containers point at every picture where it really is.
/// </summary>
public class IconFileTests
{
    private static byte[] Png(int size) => PngFile.Encode(size, size, IconArt.Pixels(size));

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void A_png_decodes_to_the_icons_pixels_round_and_transparent_outside(int size)
    {
        var expected = IconArt.Pixels(size);
        var png = Png(size);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((size, size), (image.Width, image.Height));
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Pixels lie row by row, four bytes each: at size 16, pixel (3, 2) starts at
                    // ((2 * 16) + 3) * 4 = 140.
                    var at = ((y * size) + x) * 4;
                    Assert.Equal((expected[at], expected[at + 1], expected[at + 2], expected[at + 3]), (c.R, c.G, c.B, c.A));
                }
            }
        }
        finally
        {
            // The image's memory is raylib's, not the garbage collector's, so it is freed even
            // when an assertion throws.
            Raylib.UnloadImage(image);
        }

        // The corner is outside the round button; the centre is the white play mark.
        Assert.Equal(0, expected[3]);
        var centre = (((size / 2) * size) + (size / 2)) * 4;
        Assert.Equal((IconArt.Mark.R, IconArt.Mark.G, IconArt.Mark.B, (byte)255), (expected[centre], expected[centre + 1], expected[centre + 2], expected[centre + 3]));
    }

    [Fact]
    public void The_windows_icon_points_at_every_picture_with_its_size()
    {
        var pictures = IconFiles.WindowsSizes.Select(s => (s, Png(s))).ToList();
        var ico = IconFiles.Ico(pictures);

        Assert.Equal((0, 1, pictures.Count), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        // The header takes 6 bytes and each entry 16, so two pictures could start at 38 at the
        // earliest. The value then rises to the furthest picture's end, which must be the file's
        // length: no bytes may trail.
        var end = 6 + (16 * pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            var (size, png) = pictures[i];
            // Width and height have one byte each, and 256 is stored as 0: 256 % 256 = 0, while 48
            // stays 48.
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(png), $"The {size}-pixel entry does not point at its picture.");
            end = Math.Max(end, offset + length);
        }

        Assert.Equal(ico.Length, end);
        // 512 does not fit the one-byte size either, and its remainder 0 would read as 256, so it
        // must be refused.
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([(512, Png(4))]));
    }

    [Fact]
    public void The_macos_icon_counts_each_length_with_its_header_and_holds_every_kind_in_order()
    {
        var pictures = IconFiles.MacKinds.Take(4).Select(k => (k.Kind, Png(k.Size))).ToList();
        var icns = IconFiles.Icns(pictures);

        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The total is big-endian and counts the file's own 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        foreach (var (kind, png) in pictures)
        {
            Assert.Equal(kind, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(8 + png.Length, length);
            Assert.True(icns.AsSpan(at + 8, png.Length).SequenceEqual(png), $"The {kind} picture is not where its header says.");
            // The length includes the entry's 8-byte header, so adding it lands on the next entry:
            // a 100-byte picture at 8 has length 108, and the next entry starts at 116.
            at += length;
        }

        Assert.Equal(icns.Length, at);
    }
}
