using System.Diagnostics;

namespace Hookwire.Desktop.Tests.Release;

/// <summary>
/// The Linux release as a player gets it: the package script run once for the test class, its archive unpacked
/// into an empty folder. Everything lives in one temporary folder, the script's build files included.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    public const string Platform = "linux-x64";

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    /// <summary>What NuGet says when it cannot be reached: without the runtime packs there is nothing to publish.</summary>
    private static readonly string[] Unreachable = ["NU1301", "Unable to load the service index", "Name or service not known", "No such host is known"];

    private readonly TempFolder _temp = new();

    public PublishedBuild()
    {
        Checkout = FindCheckout();
        Archive = Path.Combine(_temp.Path, "dist", $"hookwire-{GameVersion.Number}-{Platform}.tar.gz");
        Folder = Path.Combine(_temp.Path, "unpacked", $"hookwire-{GameVersion.Number}-{Platform}");
        if (Checkout is null)
        {
            Problem = "the checkout (with scripts/package.sh) is not above the test's folder";
            return;
        }

        var (code, output) = Run("bash", [Path.Combine(Checkout, "scripts", "package.sh"), "--out", Path.Combine(_temp.Path, "dist"), Platform]);
        ScriptOutput = output;
        if (code != 0)
        {
            if (Unreachable.Any(u => output.Contains(u, StringComparison.Ordinal)))
            {
                Problem = "the .NET runtime packs cannot be fetched from NuGet, so no release can be published";
                return;
            }

            Failure = $"scripts/package.sh failed with exit code {code}:\n{output}";
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Folder)!);
        var (untar, untarOutput) = Run("tar", ["-xzf", Archive, "-C", Path.GetDirectoryName(Folder)!]);
        if (untar != 0)
        {
            Failure = $"The archive \"{Archive}\" did not unpack: {untarOutput}";
        }
    }

    /// <summary>The repository the tests were built from.</summary>
    public string? Checkout { get; }

    public string Archive { get; }

    /// <summary>The unpacked release.</summary>
    public string Folder { get; }

    public string Executable => Path.Combine(Folder, "hookwire");

    public string ScriptOutput { get; } = string.Empty;

    /// <summary>Why no release could be made on this machine: the tests skip, saying so.</summary>
    public string? Problem { get; }

    /// <summary>A fault of the script or the archive: the tests fail with it.</summary>
    public string? Failure { get; }

    /// <summary>Skips the test when publishing is impossible here, fails it when the script itself failed.</summary>
    public void Require()
    {
        Skip.If(Problem is not null, $"Skipped: {Problem}.");
        Assert.True(Failure is null, Failure);
    }

    /// <summary>A folder of the release, as a path inside <see cref="Folder"/>.</summary>
    public string In(params string[] parts) => Path.Combine([Folder, .. parts]);

    private static string? FindCheckout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hookwire.slnx")) && File.Exists(Path.Combine(dir.FullName, "scripts", "package.sh")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    private static (int Code, string Output) Run(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The script's own build must not pick up the test run's MSBuild settings.
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k == "VSTEST_HOST_DEBUG").ToList())
        {
            info.Environment.Remove(key);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish within {Patience.TotalMinutes} minutes");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }

    public void Dispose() => _temp.Dispose();
}
