using System.Reflection;

namespace Hookwire.Bench;

/// <summary>Paths in the checkout that the build writes into this assembly (see the project file), by their key.</summary>
internal static class BuildPaths
{
    public static string Of(string key) =>
        typeof(BuildPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;
}
