namespace Hookwire.Core.Tests.Fixtures;

/// <summary>A fresh folder for one test's files, removed when the test ends, whether it passed or not.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "hookwire-test-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
