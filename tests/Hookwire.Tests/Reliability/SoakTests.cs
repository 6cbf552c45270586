using System.Diagnostics;
using Xunit.Abstractions;

namespace Hookwire.Tests.Reliability;

/// <summary>
/// Long random play over every scene: the game never logs an exception, the lives stay between 0 and 3, a loaded
/// scene holds only its own objects, and no routine outlives the object it runs on.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Random_presses_over_every_scene_keep_the_game_whole()
    {
        var seed = RunSettings.Int("HOOKWIRE_SOAK_SEED", Random.Shared.Next());
        var seconds = RunSettings.Count("HOOKWIRE_SOAK_SECONDS", 600);
        var names = GameScenes.Content.SceneNames;

        // One lane starts in each scene, so every scene is played however rarely presses lead to it.
        var lanes = names.Select((name, i) => new SoakLane(name, HashCode.Combine(seed, i))).ToArray();
        var watch = Stopwatch.StartNew();
        try
        {
            Parallel.ForEach(lanes, lane => lane.Run(seconds));
        }
        catch (AggregateException e)
        {
            var first = e.InnerExceptions.OfType<SoakFault>().FirstOrDefault() ?? e.InnerExceptions[0];
            Assert.Fail($"soak seed {seed} (HOOKWIRE_SOAK_SEED={seed} repeats it): {first.Message}\n{(first is SoakFault ? "" : first.ToString())}");
        }

        var visited = lanes.SelectMany(l => l.Visited).ToHashSet(StringComparer.Ordinal);
        output.WriteLine($"seed {seed}: {lanes.Length} lanes of {seconds} s in {watch.Elapsed.TotalSeconds:0.0} s; " +
            $"{lanes.Sum(l => l.Frames):N0} frames, {lanes.Sum(l => l.Presses):N0} presses, {lanes.Sum(l => l.Loads):N0} loads, " +
            $"{lanes.Sum(l => l.LivesLost):N0} lives lost, {visited.Count} scenes visited; " +
            $"at most {lanes.Max(l => l.MostRoutines)} routines and {lanes.Max(l => l.MostSounds)} sounds at once");
        foreach (var (note, count) in lanes.SelectMany(l => l.Notes).GroupBy(n => n.Key).Select(g => (g.Key, g.Sum(n => n.Value))).OrderByDescending(n => n.Item2))
        {
            output.WriteLine($"  {count,6} x {note}");
        }

        Assert.Equal(names.Order(StringComparer.Ordinal), visited.Order(StringComparer.Ordinal));

        // Presses must have moved the game on, or the loads after the first were never tried.
        Assert.True(lanes.Sum(l => l.Loads) > 2 * lanes.Length, "random presses hardly ever loaded another scene");
    }
}
