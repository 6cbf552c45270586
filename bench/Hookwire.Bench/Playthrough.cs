using BenchmarkDotNet.Attributes;
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// A new player's whole game, headless: from the loader through all fifty levels, each played with the checker's
/// solution, to the ending screen, at one physics step a frame. The baseline is real time: the game seconds that the
/// playthrough plays (<see cref="GameSeconds"/>), against which the wall time is a speed-up.
/// </summary>
[MemoryDiagnoser]
public class Playthrough
{
    private static readonly Lazy<double> PlayedSeconds = new(() => Play());

    /// <summary>Game seconds one playthrough plays: the same on every run, since the clock is the engine's own.</summary>
    public static double GameSeconds => PlayedSeconds.Value;

    [GlobalSetup]
    public void Setup() => _ = Levels.Solutions;

    [Benchmark]
    public double AllFiftyLevels() => Play();

    /// <summary>Plays the game through and returns the game seconds it took; a level that is not won is an error.</summary>
    public static double Play()
    {
        var store = new MemoryProgressStore();
        var runner = Levels.Runner(store);
        runner.Load(GameContent.LoaderScene);
        runner.Step();
        for (var n = 1; n <= Levels.Count; n++)
        {
            var name = Levels.Name(n);
            var session = new PlaySession(runner, name);
            if (!session.Opened)
            {
                throw new InvalidOperationException($"Level {n} never took a press.");
            }

            foreach (var move in Levels.Solutions[n].Solution)
            {
                if (!session.Play(move) || session.LostLife)
                {
                    throw new InvalidOperationException($"Level {n}: {move} did not settle or cost a life.");
                }
            }

            if (!session.Won)
            {
                throw new InvalidOperationException($"Level {n} was not finished by its solution.");
            }
        }

        if (runner.Engine.SceneName != GameContent.EndingScene)
        {
            throw new InvalidOperationException($"The game ended in \"{runner.Engine.SceneName}\", not the ending.");
        }

        return runner.Time;
    }
}
