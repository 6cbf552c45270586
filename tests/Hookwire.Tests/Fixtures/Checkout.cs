namespace Hookwire.Tests.Fixtures;

/// <summary>The checkout the tests were built from, found from the test's own folder upwards.</summary>
internal static class Checkout
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Hookwire.slnx")))
        {
            folder = Path.GetDirectoryName(folder.TrimEnd(Path.DirectorySeparatorChar))
                ?? throw new InvalidOperationException($"No Hookwire.slnx above {AppContext.BaseDirectory}: the tests run from a checkout.");
        }

        return folder;
    }
}
