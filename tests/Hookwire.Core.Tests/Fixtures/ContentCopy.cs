using Hookwire.Content;

namespace Hookwire.Core.Tests.Fixtures;

/// <summary>A private copy of the game's content folder, for a test that breaks its files.</summary>
internal static class ContentCopy
{
    /// <summary>A copy of the content folder that a test may change, removed with it.</summary>
    public static TempFolder Make()
    {
        var folder = new TempFolder("hookwire-content-");
        foreach (var file in Directory.EnumerateFiles(GameContent.DefaultFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder.Path, Path.GetRelativePath(GameContent.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return folder;
    }
}
