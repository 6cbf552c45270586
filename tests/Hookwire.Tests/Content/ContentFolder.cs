using Hookwire.Content;

namespace Hookwire.Tests.Content;

/// <summary>A private copy of the game's content folder, for tests that break or replace a file.</summary>
internal static class ContentFolder
{
    public static string Copy()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"hookwire-content-{Guid.NewGuid():N}");
        foreach (var file in Directory.EnumerateFiles(GameContent.DefaultFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(GameContent.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return folder;
    }
}
