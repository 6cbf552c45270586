using Hookwire.Platform;

namespace Hookwire.Core.Tests.Fixtures;

/// <summary>A fresh data folder of its own, the log the stores in it write to, and ways to look at what is on disk.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hookwire-rel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log.AddListener(Entries.Add);
    }

    public string Path { get; }

    public EngineLog Log { get; } = new();

    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Kind == LogKind.Warning);

    public string FilePath => System.IO.Path.Combine(Path, FileProgressStore.FileName);

    public string BackupPath => System.IO.Path.Combine(Path, FileProgressStore.BackupName);

    public FileProgressStore Open() => new(Path, Log);

    /// <summary>The names of the files in the folder that match a pattern, sorted.</summary>
    public string[] Files(string pattern = "*") =>
        [.. Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>The record a file holds, read the way the store reads it; fails the test on a file it refuses.</summary>
    public static Dictionary<string, int> Record(string path)
    {
        Assert.True(FileProgressStore.Parse(File.ReadAllBytes(path), out var values, out var problem), $"{path}: {problem}");
        return values!;
    }

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
