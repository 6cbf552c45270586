using Hookwire.Hooks;

namespace Hookwire.Content.Checking;

/// <summary>
/// Measures a level (<see cref="LevelMetrics"/>): every board the player can reach, explored on the real engine,
/// and a thousand random players, seeded so that the figures are the same on every run.
/// </summary>
/// <remarks>
/// <para>The exploration presses the start piece on every reachable board with the switches turned every way,
/// once per set of hooks and blocks the signal reaches (<see cref="BoardExplorer"/>). Boards only ever lose pieces,
/// so the boards and the presses between them form a graph without cycles, and the winning orders are its paths
/// from the first board to a finished level.</para>
/// <para>Timing: a board is only counted at rest, but a block once set off keeps sliding and a bar keeps rolling
/// after the press that sent it, so the random players also press quickly: after one start press in four they turn
/// up to two switches and press again a fixed while later (0.2, 0.5 or 1 s), while the first bars still roll. Those
/// quick presses are played on the engine too, from the board's snapshot, and remembered by board, turns and
/// wait.</para>
/// <para>A random player presses a piece it can press (the start piece or a switch still on the board), chosen
/// evenly, up to <see cref="PressLimit"/> times; it wins when the level is finished and loses at its first lost
/// life.</para>
/// </remarks>
internal static class LevelGrader
{
    public const int Players = 1000;

    /// <summary>Most presses a random player makes before it counts as lost.</summary>
    public const int PressLimit = 40;

    /// <summary>Most presses the exploration plays on one level before it stops and marks the figures incomplete.</summary>
    public const int ExploreBudget = 6000;

    /// <summary>How long a quick player waits before its second press, in frames of 0.02 s.</summary>
    private static readonly int[] QuickWaits = [10, 25, 50];

    /// <summary>The finished level in the board graph; no board has this number.</summary>
    private const int Finished = -1;

    public static LevelMetrics? Grade(GameContent content, string scene, int par)
    {
        ArgumentNullException.ThrowIfNull(content);
        var plan = content.Plan(scene) ?? throw new ArgumentException($"\"{scene}\" is not a level.", nameof(scene));
        var boards = new BoardExplorer(plan, () => new PlaySession(content, scene), CancellationToken.None);
        return boards.Open() ? Grade(plan, boards, par) : null;
    }

    /// <summary>Measures on from boards already opened and partly played (the proving search's), which it goes on playing.</summary>
    internal static LevelMetrics Grade(BoardPlan plan, BoardExplorer boards, int par)
    {
        var graph = Explore(boards);
        var winnable = new Dictionary<int, bool>();
        var orders = new Dictionary<int, long>();
        var states = graph.Boards.Sum(b => 1 << (2 * boards.SwitchesOn(b)));
        var tempting = graph.FirstPresses.Count(step => step.Dead || (!step.Won && !Winnable(graph, step.Id, winnable)));
        var wins = 0;
        var random = new Dice(Seed(plan));
        for (var p = 0; p < Players; p++)
        {
            if (PlayRandomly(boards, ref random))
            {
                wins++;
            }
        }

        return new LevelMetrics(par, states, Orders(graph, BoardExplorer.StartId, orders), (double)wins / Players, Players, tempting, Mechanics(plan),
            graph.Complete);
    }

    /// <summary>
    /// The random players' seed, drawn from the board itself: the same board measures the same wherever it stands in
    /// the run, and on every run.
    /// </summary>
    public static uint Seed(BoardPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var text = new System.Text.StringBuilder();
        foreach (var p in plan.Pieces)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"{p.Kind} {p.Row},{p.Col} {string.Join("", p.Arms)} {p.Def.Facing} {p.Def.Bar} {p.Def.Reach} {p.Def.Sensors} {p.Def.Group};");
        }

        return Dice.StableSeed(text.ToString());
    }

    /// <summary>What the board uses, from the plan.</summary>
    public static IReadOnlyList<string> Mechanics(BoardPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var kinds = plan.Pieces.Select(p => p.Kind).ToHashSet();
        var hooks = plan.Hooks.ToList();
        var used = new List<string>();
        void Add(bool uses, string name)
        {
            if (uses)
            {
                used.Add(name);
            }
        }

        Add(hooks.Count > 1, "several hooks");
        Add(kinds.Contains(PieceKind.Switch), "switches");
        Add(hooks.Any(h => h.Def.Cross), "crossings");
        Add(kinds.Contains(PieceKind.Antenna), "antennas");
        Add(kinds.Contains(PieceKind.Triple), "triple cables");
        Add(kinds.Contains(PieceKind.Obstacle) || hooks.Any(h => h.Def.Sensors), "obstacles");
        Add(kinds.Contains(PieceKind.Moving), "moving blocks");
        Add(plan.File.Lives != 3, "lives");
        // A bar in the speed mode whose step comes out at the plain step rolls like any other: only a bar that rolls
        // faster or slower changes what two bars sent together do.
        Add(hooks.Any(h => HookControl.StepOf(h.Def.Tweens, h.Def.Bar, h.Def.TweensValue)
            != HookControl.StepOf(tweens: false, h.Def.Bar, h.Def.TweensValue)), "speed");
        Add(hooks.Any(h => h.Def.NeverEnder), "hooks that never rewind");
        return used;
    }

    private sealed class BoardGraph
    {
        public List<int> Boards { get; } = [];

        /// <summary>Each board's distinct next boards, or <see cref="Finished"/>.</summary>
        public Dictionary<int, HashSet<int>> Next { get; } = [];

        /// <summary>The first board's presses, one per set of hooks and blocks reached.</summary>
        public List<BoardExplorer.Step> FirstPresses { get; } = [];

        public bool Complete { get; set; } = true;
    }

    private static BoardGraph Explore(BoardExplorer boards)
    {
        var graph = new BoardGraph();
        var queue = new Queue<int>();
        queue.Enqueue(BoardExplorer.StartId);
        graph.Next[BoardExplorer.StartId] = [];
        while (queue.TryDequeue(out var board))
        {
            graph.Boards.Add(board);
            var reachedSeen = new HashSet<ulong>();
            for (var config = 0; config < boards.Configs; config++)
            {
                if (boards.Canonical(board, config) != config)
                {
                    continue;
                }

                if (boards.Simulations > ExploreBudget)
                {
                    graph.Complete = false;
                    return graph;
                }

                if (boards.Outcome(board, config) is not { } step)
                {
                    continue;
                }

                if (board == BoardExplorer.StartId && reachedSeen.Add(boards.Reached(board, config)))
                {
                    graph.FirstPresses.Add(step);
                }

                if (step.Dead)
                {
                    continue;
                }

                var next = step.Won ? Finished : step.Id;
                graph.Next[board].Add(next);
                if (!step.Won && graph.Next.TryAdd(next, []))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return graph;
    }

    private static bool Winnable(BoardGraph graph, int board, Dictionary<int, bool> known)
    {
        if (board == Finished)
        {
            return true;
        }

        if (known.TryGetValue(board, out var answer))
        {
            return answer;
        }

        // Boards lose pieces with every press that changes them, so no board leads back to itself; the mark only
        // guards against a board the engine keys the same after a press.
        known[board] = false;
        answer = graph.Next.TryGetValue(board, out var next) && next.Any(n => n != board && Winnable(graph, n, known));
        known[board] = answer;
        return answer;
    }

    private static long Orders(BoardGraph graph, int board, Dictionary<int, long> known)
    {
        if (board == Finished)
        {
            return 1;
        }

        if (known.TryGetValue(board, out var count))
        {
            return count;
        }

        known[board] = 0;
        count = 0;
        foreach (var next in graph.Next.GetValueOrDefault(board) ?? [])
        {
            if (next != board)
            {
                count += Orders(graph, next, known);
            }
        }

        known[board] = count;
        return count;
    }

    /// <summary>One random player from the first board: true if it finishes the level before losing a life.</summary>
    private static bool PlayRandomly(BoardExplorer boards, ref Dice random)
    {
        var board = BoardExplorer.StartId;
        var config = 0;
        var pressable = new List<int>();
        for (var presses = 0; presses < PressLimit;)
        {
            // -1 stands for the start piece, the rest for the switches still on the board.
            pressable.Clear();
            pressable.Add(-1);
            for (var i = 0; i < boards.Switches.Count; i++)
            {
                if (boards.HasSwitch(board, i))
                {
                    pressable.Add(i);
                }
            }

            var piece = pressable[random.Next(pressable.Count)];
            presses++;
            if (piece >= 0)
            {
                config = BoardExplorer.Turned(config, piece);
                continue;
            }

            BoardExplorer.Step? step;
            if (random.Next(4) == 0)
            {
                var second = config;
                for (var turns = random.Next(3); turns > 0 && pressable.Count > 1; turns--)
                {
                    second = BoardExplorer.Turned(second, pressable[1 + random.Next(pressable.Count - 1)]);
                    presses++;
                }

                presses++;
                step = boards.Timed(board, config, second, QuickWaits[random.Next(QuickWaits.Length)]);
                config = second;
            }
            else
            {
                step = boards.Outcome(board, config);
            }

            if (step is null)
            {
                continue;
            }

            if (step.Dead)
            {
                return false;
            }

            if (step.Won)
            {
                return true;
            }

            board = step.Id;
            config = boards.Canonical(board, config);
        }

        return false;
    }
}
