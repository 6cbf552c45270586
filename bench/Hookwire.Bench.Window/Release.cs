using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Hookwire.Bench.Window;

/// <summary>
/// Publishes a window program as a release is built, compiled ahead (ready-to-run), into a folder of its own, so the
/// game and the bare window start as players would start them and are measured alike. Framework-dependent, so both
/// start through the same runtime host.
/// </summary>
internal static class Release
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    /// <summary>The published program's main assembly; null, with the reason, when the publish failed.</summary>
    /// <param name="project">The key of the project's path in this assembly's metadata.</param>
    public static string? Publish(string project, string folder, out string? problem)
    {
        var path = typeof(Release).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == project).Value!;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "publish", path, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-p:PublishSingleFile=false", "-p:PublishTrimmed=false", "-o", folder, "--nologo",
        })
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            problem = $"publishing {Path.GetFileName(path)} took over {Limit.TotalMinutes} minutes";
            return null;
        }

        var main = Path.Combine(folder, Path.GetFileNameWithoutExtension(path) + ".dll");
        if (process.ExitCode != 0 || !File.Exists(main))
        {
            problem = $"publishing {Path.GetFileName(path)} failed: {output.Result}{errors.Result}";
            return null;
        }

        problem = null;
        return main;
    }
}
