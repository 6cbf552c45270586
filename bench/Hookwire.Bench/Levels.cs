using System.Globalization;
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// The game's own content for the benchmarks that play real levels: the scene files, a runner with every scene
/// registered at one physics step a frame (as the checker plays), and the checker's solution of every level.
/// </summary>
internal static class Levels
{
    public const int Count = SceneParser.LastLevel;

    private static readonly Lazy<GameContent> LoadedContent = new(GameContent.Load);

    private static readonly Lazy<SolveResult[]> AllSolutions = new(SolveAll);

    public static GameContent Content => LoadedContent.Value;

    /// <summary>The checker's solution of each level, index 1 to 50.</summary>
    public static IReadOnlyList<SolveResult> Solutions => AllSolutions.Value;

    public static string Name(int level) => level.ToString(CultureInfo.InvariantCulture);

    public static HeadlessRunner Runner(IProgressStore? store = null)
    {
        var registry = new SceneRegistry();
        Content.Register(registry);
        return new HeadlessRunner(registry, store, PlaySession.FrameTime, Content.CueInfos) { RunGui = false };
    }

    private static SolveResult[] SolveAll()
    {
        var solutions = new SolveResult[Count + 1];
        Parallel.For(1, Count + 1, n => solutions[n] = LevelSolver.Solve(Content, Name(n)));
        for (var n = 1; n <= Count; n++)
        {
            if (!solutions[n].Finishable)
            {
                throw new InvalidOperationException($"Level {n} has no solution: {solutions[n].Failure}");
            }
        }

        return solutions;
    }
}
