namespace Hookwire.Desktop.Tests.Host;

/// <summary>The start-up's list of compiled methods lives in the player's cache folder, never beside the game.</summary>
public class StartupProfileTests
{
    [SkippableTheory]
    [InlineData("/home/p", null, "/home/p/.cache/Hookwire")]
    [InlineData("/home/p", "/var/cache/p", "/var/cache/p/Hookwire")]
    [InlineData("/home/p", "relative/cache", "/home/p/.cache/Hookwire")]
    [InlineData("/home/p", " ", "/home/p/.cache/Hookwire")]
    [InlineData(null, null, null)]
    [InlineData("relative", null, null)]
    [InlineData(null, "/var/cache/p", "/var/cache/p/Hookwire")]
    public void The_cache_folder_follows_the_xdg_rules(string? home, string? cacheHome, string? expected)
    {
        // The rows are Linux's rules; other systems keep their caches elsewhere and have no such rows yet.
        Skip.IfNot(OperatingSystem.IsLinux(), "the XDG rules of the cache folder hold on Linux only");
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CACHE_HOME"] = cacheHome };

        Assert.Equal(expected, StartupProfile.Folder(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Each_build_keeps_a_list_of_its_own()
    {
        // A list of another build names methods that moved; the name carries both assemblies' build identities.
        var name = StartupProfile.FileName;

        Assert.Contains(typeof(StartupProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N"), name, StringComparison.Ordinal);
        Assert.Contains(typeof(Hookwire.Platform.Engine).Assembly.ManifestModule.ModuleVersionId.ToString("N"), name, StringComparison.Ordinal);
    }
}
