using Hookwire.Platform;
using Xunit.Abstractions;

namespace Hookwire.Tests.Reliability;

/// <summary>Tests that measure the whole process's heap, so nothing else may run beside them.</summary>
[CollectionDefinition(nameof(HeapMeasurements), DisableParallelization = true)]
public sealed class HeapMeasurements;

/// <summary>Loading scene after scene keeps nothing of the scenes replaced.</summary>
[Collection(nameof(HeapMeasurements))]
public sealed class SceneLoadMemoryTests(ITestOutputHelper output)
{
    /// <summary>Frames each scene plays before the next load: its fader, start steps and first routines all run.</summary>
    private const int FramesPerScene = 30;

    private const long Allowance = 1024 * 1024;

    [Fact]
    public void A_thousand_scene_loads_in_a_row_grow_the_heap_by_under_a_megabyte()
    {
        var loads = RunSettings.Count("HOOKWIRE_SCENE_LOADS", 1000);
        var names = GameScenes.Content.SceneNames;
        var store = new MemoryProgressStore();
        var runner = GameScenes.Runner(store);
        var exceptions = 0;
        runner.Log.AddListener(e => exceptions += e.Kind == LogKind.Exception ? 1 : 0);

        void Play(string name)
        {
            runner.Load(name);
            runner.Step(FramesPerScene);

            // The runner's own records of log lines, sounds and writes are for tests to read, not the game's memory.
            runner.LogEntries.Clear();
            runner.Mixer.Calls.Clear();
            store.Writes.Clear();
        }

        // Two rounds of every scene first, so every type, table and pool the game fills once is full; then the scene
        // the run will end on, so both measures are taken with the same scene loaded.
        for (var i = 0; i < 2 * names.Count; i++)
        {
            Play(names[i % names.Count]);
        }

        var first = Weakly(runner);
        Play(names[(loads - 1) % names.Count]);
        var before = Heap();

        for (var i = 0; i < loads; i++)
        {
            Play(names[i % names.Count]);
        }

        var after = Heap();
        output.WriteLine($"{loads} loads of {names.Count} scenes: heap {before:N0} bytes before, {after:N0} after, {after - before:N0} grown");
        Assert.Equal(0, exceptions);
        Assert.False(first.IsAlive, "a scene replaced long ago is still held");
        Assert.True(after - before < Allowance, $"the heap grew by {after - before:N0} bytes over {loads} loads");
    }

    // Apart, so that no slot of the test's own frame holds the scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Weakly(HeadlessRunner runner) => new(runner.Scene);

    private static long Heap()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
