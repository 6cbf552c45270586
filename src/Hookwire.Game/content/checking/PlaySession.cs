using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Content.Checking;

/// <summary>
/// Plays one level on the real engine, headless, for the checker and the tests: loads it, waits until the start
/// piece can be pressed, and after each press runs the game until everything has come to rest.
/// </summary>
/// <remarks>
/// Frames are one physics step long (0.02 s), so every routine wait and every bar step lands on a frame of its own
/// and a run is exact and fast.
/// </remarks>
internal sealed class PlaySession
{
    public const float FrameTime = Engine.PhysicsStep;

    /// <summary>Longest the game may take to come to rest after a press before the press counts as a failure.</summary>
    private const double SettleLimit = 30d;

    /// <summary>Longest the fader may cover the board after a load (level 40 holds for 3 s on a first visit).</summary>
    private const double OpenLimit = 8d;

    private readonly List<HookControl> _hooks;
    private readonly List<SceneObject> _bars;
    private readonly List<Vector3> _barAt = [];

    /// <summary>Loads a level in a runner of its own, with every scene of the content registered.</summary>
    public PlaySession(GameContent content, string scene, IProgressStore? store = null)
        : this(NewRunner(content, store), scene)
    {
    }

    /// <summary>Plays on in a runner that already runs other scenes (a playthrough); loads the level if it is not loaded.</summary>
    public PlaySession(HeadlessRunner runner, string scene)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(scene);
        Level = scene;
        Runner = runner;
        if (runner.Engine.SceneName != scene)
        {
            Runner.Load(scene);
        }

        _hooks = Runner.Scene.FindAll<HookControl>();
        _bars = _hooks.Select(h => h.movingPart!).ToList();
        Lives = Runner.Find("Lifes")?.GetComponent<lifesControl>();
        StartingLives = Lives?.lifes ?? 0;
        Opened = Runner.StepUntil(StarterPressable, OpenLimit);
    }

    private static HeadlessRunner NewRunner(GameContent content, IProgressStore? store)
    {
        ArgumentNullException.ThrowIfNull(content);
        var registry = new SceneRegistry();
        content.Register(registry);
        return new HeadlessRunner(registry, store, FrameTime, content.CueInfos) { RunGui = false };
    }

    public HeadlessRunner Runner { get; }

    public string Level { get; }

    /// <summary>Whether the board was uncovered and the start piece took presses.</summary>
    public bool Opened { get; }

    public lifesControl? Lives { get; }

    public int StartingLives { get; }

    public IReadOnlyList<HookControl> Hooks => _hooks;

    /// <summary>The level was finished: its manager moved on to another scene (or, with <see cref="WonAtLastHook"/>, its last hook is done).</summary>
    public bool Won => Runner.Engine.SceneName != Level || (WonAtLastHook && AllHooksDone());

    /// <summary>
    /// Counts the level as won as soon as its last hook is done, while its manager still fades the board: nothing
    /// can stop the move on from there, and the scene is still there to play again in.
    /// </summary>
    public bool WonAtLastHook { get; set; }

    /// <summary>
    /// Ends a press when the last life is gone and the level would start again, and keeps the board as it stands
    /// instead: the press is lost whatever the fresh level does next, and the search goes back to its boards in this
    /// same scene instead of loading the level and replaying the presses to each of them.
    /// </summary>
    internal bool EndAtRestart
    {
        get => Runner.Engine.LoadGate is not null;
        set => Runner.Engine.LoadGate = value ? LoadUnlessRestart : null;
    }

    /// <summary>
    /// The last press spent the last life and the level asked to start again (with <see cref="EndAtRestart"/>): the
    /// scene stays as the restart left it, fit only to be put back at a board already seen.
    /// </summary>
    internal bool Restarted { get; set; }

    private bool LoadUnlessRestart(string next)
    {
        if (next == Level && LostLife)
        {
            Restarted = true;
            return false;
        }

        return true;
    }

    private bool AllHooksDone()
    {
        if (_hooks.Count == 0)
        {
            return false;
        }

        foreach (var hook in _hooks)
        {
            if (!IsFinished(hook))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A bar ran into something since the level started.</summary>
    public bool LostLife => Lives is not null && Lives.GetLife() < StartingLives;

    /// <summary>A hook has spent its bar once its hider has faded out.</summary>
    public static bool IsFinished(HookControl hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var hider = hook.hiderAnimator?.SceneObject.GetComponent<Sprite>();
        return hider is not null && hider.Color.A <= 0f;
    }

    public bool StarterPressable()
    {
        var scene = Runner.Engine.CurrentScene;
        var starter = scene?.Find(PlayMove.StartTarget);
        var camera = scene?.MainCamera;
        if (starter is null || camera is null)
        {
            return false;
        }

        var input = Runner.Engine.Input;
        var screen = camera.WorldToScreen(starter.Position, input.ScreenWidth, input.ScreenHeight);
        return Runner.Engine.ButtonAt(screen) == starter && !(General?.IsBBlocked() ?? false);
    }

    public General? General => Runner.Engine.CurrentScene?.Find("General")?.GetComponent<General>();

    /// <summary>Presses a switch or the start piece, then plays until the board is at rest; false if it never settles.</summary>
    public bool Play(PlayMove move)
    {
        if (Won)
        {
            return true;
        }

        var target = Runner.Find(move.Target);
        if (target is null)
        {
            return false;
        }

        Runner.Press(target);
        return !move.IsStart || Settle();
    }

    /// <summary>Runs frames until no routine is waiting and no bar moves, or the level has moved on.</summary>
    public bool Settle()
    {
        var end = Runner.Time + SettleLimit;
        var still = 0;
        while (Runner.Time < end)
        {
            if (Won)
            {
                return true;
            }

            Remember();
            Runner.Step();
            if (Won || Restarted)
            {
                return true;
            }

            // Two frames at rest in a row: a bar that stopped for one step (a shake's turn) is not yet at rest.
            still = Runner.Scene.LiveRoutineCount == 0 && !BarsMoved() ? still + 1 : 0;
            if (still >= 2)
            {
                return true;
            }
        }

        return false;
    }

    private void Remember()
    {
        _barAt.Clear();
        foreach (var bar in _bars)
        {
            _barAt.Add(bar.LocalPosition);
        }
    }

    private bool BarsMoved()
    {
        for (var i = 0; i < _bars.Count; i++)
        {
            if (_bars[i].LocalPosition != _barAt[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the board looks like now: which pieces and hooks are still there, which moving objects were set off.</summary>
    public string BoardKey()
    {
        var scene = Runner.Scene;
        var parts = new List<string>();
        var moving = 0;
        foreach (var obj in Walk(scene))
        {
            if (obj.Tag is "Cable" or "Switch" or "Antena" or "Starter" && !obj.ActiveInHierarchy)
            {
                parts.Add($"-{obj.Name}");
            }

            if (obj.Name == "Moving")
            {
                // Set off once, a moving object slides on for good: only whether it was set off tells boards apart.
                if (obj.Layer == 8)
                {
                    parts.Add($"~{moving}");
                }

                moving++;
            }
        }

        foreach (var hook in _hooks)
        {
            if (IsFinished(hook))
            {
                parts.Add($"*{hook.SceneObject.Name}");
            }
        }

        return string.Join("|", parts);
    }

    internal static IEnumerable<SceneObject> Walk(Scene scene)
    {
        var stack = new Stack<SceneObject>(scene.Roots.Reverse());
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            for (var i = obj.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(obj.GetChild(i));
            }
        }
    }
}
