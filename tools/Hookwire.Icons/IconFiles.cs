using System.Buffers.Binary;

namespace Hookwire.Icons;

/// <summary>The icon in each platform's own file: PNG pictures packed into a Windows .ico and a macOS .icns.</summary>
internal static class IconFiles
{
    /// <summary>The sizes a Linux desktop looks for in its icon theme.</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes Windows picks from for title bars, the taskbar and the file views.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS kinds of picture and their sizes in pixels (the "@2x" kinds are twice their nominal size).</summary>
    public static readonly (string Kind, int Size)[] MacKinds =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>A Windows icon file holding one PNG picture per size.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        const int headerSize = 6;
        const int entrySize = 16;
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[headerSize];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], checked((ushort)pictures.Count));
        file.Write(header);

        var offset = headerSize + (entrySize * pictures.Count);
        Span<byte> entry = stackalloc byte[entrySize];
        foreach (var (size, png) in pictures)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"A Windows icon holds pictures of 1 to 256 pixels, not {size}.", nameof(pictures));
            }

            entry.Clear();
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in pictures)
        {
            file.Write(png);
        }

        return file.ToArray();
    }

    /// <summary>A macOS icon file: each picture under its kind, lengths counted with their 8-byte headers.</summary>
    public static byte[] Icns(IReadOnlyList<(string Kind, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[8];
        WriteHeader(file, header, "icns", 8 + pictures.Sum(p => 8 + p.Png.Length));
        foreach (var (kind, png) in pictures)
        {
            WriteHeader(file, header, kind, 8 + png.Length);
            file.Write(png);
        }

        return file.ToArray();
    }

    private static void WriteHeader(Stream file, Span<byte> header, string kind, int length)
    {
        if (kind.Length != 4)
        {
            throw new ArgumentException($"A macOS icon kind has four letters, not \"{kind}\".", nameof(kind));
        }

        for (var i = 0; i < 4; i++)
        {
            header[i] = (byte)kind[i];
        }

        BinaryPrimitives.WriteInt32BigEndian(header[4..], length);
        file.Write(header);
    }
}
