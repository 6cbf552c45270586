/*
 * Loads the real shipped content through GameScenes, directly and on a worker, and checks the
 * scenes, cues and error text that come back. Both ways of loading give either a game with an
 * empty problem or a null game with a message, and the last test holds them to the same message.
 * Cues can be read repeatedly with RenderCues or handed over with TakeCues, and the mixer test
 * uses weak references to see that the handed-over samples can be collected.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

public class GameScenesTests
{
    [Fact]
    public void The_shipped_content_gives_every_level_the_menu_and_the_cues()
    {
        var game = GameScenes.TryLoad(out var problem);

        Assert.NotNull(game);
        Assert.Empty(problem);
        Assert.True(game.Registry.Contains("1") && game.Registry.Contains("50") && game.Registry.Contains("menu"));
        var cues = game.RenderCues();
        Assert.Contains(cues, c => c.Name == "roll" && c.Loop && c.Samples.Length > 0);
        Assert.Contains(cues, c => c.Name == "t1" && !c.Loop);
        // With nothing stored, the first scene is the menu and not a level.
        Assert.Equal("menu", GameScenes.First(new MemoryProgressStore()));
    }

    [Fact]
    public async Task Loading_on_a_worker_hands_over_the_scenes_with_their_cues_already_rendered()
    {
        var (game, problem) = await GameScenes.StartLoading();

        Assert.NotNull(game);
        Assert.Empty(problem);
        Assert.True(game.Registry.Contains("50"));
        // Assert.Same compares references, so rendering again into an equal list would fail here:
        // the second call has to return the first one's result.
        Assert.Same(game.RenderCues(), game.RenderCues());
    }

    [Fact]
    public void Cues_handed_to_the_mixer_are_kept_by_neither_the_scenes_nor_the_mixer()
    {
        var game = GameScenes.TryLoad(out _)!;
        var (mixer, samples) = OpenWithTakenCues(game);

        // The first collection may leave objects waiting for their finalizers; once those have
        // run, the second frees what they still held.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);

        // The mixer still knows every cue by its name and length; the samples themselves are the device's now.
        Assert.All(samples, s => Assert.False(s.IsAlive));
        // Using the mixer after the collections keeps it reachable while they run, so the samples
        // did not die merely because their mixer did.
        Assert.True(mixer.HasCue("roll") && mixer.HasCue("t1"));
        GC.KeepAlive(mixer);
        mixer.Dispose();
    }

    /// <summary>
    /// The list of cues is a strong reference to the samples. Inlined into the test, it could stay
    /// alive in the caller's frame during the collections and the weak references would never
    /// clear, so this must remain a separate call that returns only the mixer and the weak
    /// references.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (RaylibMixer Mixer, List<WeakReference> Samples) OpenWithTakenCues(GameScenes game)
    {
        var cues = game.TakeCues();
        var mixer = RaylibMixer.Open(new EngineLog(), cues, tryDevice: false);
        return (mixer, cues.Select(c => new WeakReference(c.Samples)).ToList());
    }

    [Fact]
    public async Task A_broken_content_folder_is_a_message_naming_the_place_not_a_crash()
    {
        // A fresh GUID in the name keeps runs at the same time out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "hookwire-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "scenes", "menu.scene"), "scene menu kind nonsense\n");
        try
        {
            Assert.Null(GameScenes.TryLoad(out var problem, folder));
            Assert.Contains("menu.scene", problem, StringComparison.Ordinal);
            var (game, loadingProblem) = await GameScenes.StartLoading(folder);
            Assert.Null(game);
            // The worker path must report the very text of the direct path, so a player reads one
            // message whichever way loading was started.
            Assert.Equal(problem, loadingProblem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
