using System.Runtime;

namespace Hookwire.Desktop;

/// <summary>
/// Remembers which methods a start had to compile, in the player's cache folder, and has the runtime compile them
/// again on a worker from the next start on, ahead of the window thread that needs them.
/// </summary>
/// <remarks>
/// The build is compiled ahead, but the collections of the game's own value types and the window library's calls are
/// not: some 150 methods are compiled on the window thread before the first frame, about 50 ms of it. Replayed, the
/// worker compiles them while the window opens, and the window thread finds them ready. The very first start on a
/// machine has no list yet and records one; a list of another build names methods that no longer exist, so each build
/// keeps its own and the others are deleted. Nothing here may stop the game: a cache folder that cannot be made or
/// written only means the next start compiles on the window thread again.
/// </remarks>
internal static class StartupProfile
{
    private const string Extension = ".jitprofile";

    /// <summary>Starts recording this start, and replays the last one of this build if there is one.</summary>
    public static void Start(Func<string, string?>? environment = null)
    {
        if (Folder(environment) is not { } folder)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, "*" + Extension))
            {
                if (Path.GetFileName(old) != FileName)
                {
                    File.Delete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Stops recording once the first frame is up: the list is written now, and holds what a start needs, not every
    /// method a long game happened to reach.
    /// </summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);

    /// <summary>This build's list: named after both of the game's assemblies, since a change to either moves methods.</summary>
    internal static string FileName { get; } =
        $"start-{typeof(StartupProfile).Assembly.ManifestModule.ModuleVersionId:N}-{typeof(Hookwire.Platform.Engine).Assembly.ManifestModule.ModuleVersionId:N}{Extension}";

    /// <summary>
    /// XDG_CACHE_HOME/Hookwire or ~/.cache/Hookwire on Linux, ~/Library/Caches/Hookwire on macOS, the local
    /// application data's Hookwire\Cache on Windows; null when there is no home to keep it in.
    /// </summary>
    internal static string? Folder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Hookwire", "Cache");
        }

        var home = environment("HOME");
        if (OperatingSystem.IsMacOS())
        {
            return string.IsNullOrWhiteSpace(home) ? null : Path.Combine(home, "Library", "Caches", "Hookwire");
        }

        // The XDG rules say a relative XDG_CACHE_HOME is invalid and must be ignored.
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Hookwire");
        }

        return string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", "Hookwire");
    }
}
