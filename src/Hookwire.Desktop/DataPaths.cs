using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The player's data folder and the files the host writes there. Every file the game writes stays inside it: a
/// path from the command line is taken relative to the folder, and one that would leave it (through "..", an
/// absolute path elsewhere, or a link) is refused.
/// </summary>
internal sealed class DataPaths
{
    public const string ScreenshotFolder = "screenshots";

    public DataPaths(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    /// <summary>--data-dir, else HOOKWIRE_DATA_DIR, else the platform's folder for the player's data.</summary>
    public static DataPaths Resolve(string? dataDir, Func<string, string?>? environment = null) =>
        new(string.IsNullOrWhiteSpace(dataDir) ? DataFolder.Resolve(environment) : dataDir);

    /// <summary>
    /// Where a file named on the command line is: a plain name is in the data folder, where the game keeps its
    /// recordings; a path with a folder in it is that path, from the working folder as the shell sees it.
    /// </summary>
    public string Named(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var plain = !Path.IsPathRooted(path) && Path.GetFileName(path) == path && path is not ("." or "..");
        return plain ? Path.Combine(Root, path) : Path.GetFullPath(path);
    }

    /// <summary>
    /// The full path of a file the game may write, or null with the reason when the path leaves the data folder.
    /// </summary>
    public string? Inside(string path, out string problem)
    {
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0', StringComparison.Ordinal))
        {
            problem = "the path is empty";
            return null;
        }

        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(Root, path));
        var prefix = Root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!full.StartsWith(prefix, comparison) || full.Length == prefix.Length)
        {
            problem = $"files the game writes stay in its data folder \"{Root}\"";
            return null;
        }

        // A link inside the folder could point anywhere: refuse any on the way down, the file itself included.
        var at = Root;
        foreach (var part in full[prefix.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            at = Path.Combine(at, part);
            FileSystemInfo info = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at);
            if (info.Exists && info.LinkTarget is not null)
            {
                problem = $"\"{at}\" is a link, and files the game writes stay in its data folder \"{Root}\"";
                return null;
            }
        }

        return full;
    }

    /// <summary>A fresh screenshot name in the screenshots folder, never one that exists.</summary>
    public string NextScreenshot(DateTime now)
    {
        var folder = Path.Combine(Root, ScreenshotFolder);
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; ; i++)
        {
            var name = i == 0 ? $"hookwire-{stamp}.png" : $"hookwire-{stamp}-{i + 1}.png";
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }
}
