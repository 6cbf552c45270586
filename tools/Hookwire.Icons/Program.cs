using Hookwire.Desktop;

namespace Hookwire.Icons;

/// <summary>
/// Writes the release's icon files into a folder: one PNG per theme size, the scalable picture, the Windows .ico and
/// the macOS .icns, all drawn from the window's own icon. The package script runs it.
/// </summary>
internal static class Program
{
    public const string BaseName = "hookwire";

    private static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Hookwire.Icons FOLDER   (writes the icon files of a release into FOLDER)");
            return 2;
        }

        try
        {
            var written = Write(args[0]);
            Console.WriteLine($"{written.Count} icon files written to \"{Path.GetFullPath(args[0])}\".");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icon files could not be written to \"{args[0]}\": {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes every icon file into the folder and returns their paths.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = PngFile.Encode(size, size, IconArt.Pixels(size));

        var written = new List<string>();
        void Save(string name, byte[] bytes)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }

        foreach (var size in IconFiles.ThemeSizes)
        {
            Save($"{BaseName}-{size}.png", Png(size));
        }

        Save($"{BaseName}.svg", System.Text.Encoding.UTF8.GetBytes(IconArt.Svg()));
        Save($"{BaseName}.ico", IconFiles.Ico([.. IconFiles.WindowsSizes.Select(s => (s, Png(s)))]));
        Save($"{BaseName}.icns", IconFiles.Icns([.. IconFiles.MacKinds.Select(k => (k.Kind, Png(k.Size)))]));
        return written;
    }
}
