using Hookwire.Diag;
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// What the player has made of a level's board, taken while the board is at rest: for every object its active flag,
/// transform, layer, tints and enabled components; for the pieces their probe directions (a switch's turns) and
/// delete lists; for the hooks the bar parts left and whether the bar is done; whether each moving object slides;
/// the lives left; the level manager's flags. Plain data, so a search on another thread can rebuild the board from
/// it.
/// </summary>
/// <remarks>
/// Objects are known by their place in the tree (sibling index and name at every level), which a fresh build of the
/// same scene file repeats exactly. Log consoles are left out: they only show the log.
/// </remarks>
internal sealed partial class LevelSnapshot
{
    /// <summary>Longest a fresh build may take to finish its hooks the game's own way before the copy gives up.</summary>
    private const double FinishLimit = 10d;

    /// <summary>How far past the view's edge a sliding block can still reach a bar: one board cell.</summary>
    private const float ViewMargin = 30f;

    private readonly Dictionary<string, ObjectState> _objects;

    private LevelSnapshot(string scene, Dictionary<string, ObjectState> objects, bool slidingInView)
    {
        Scene = scene;
        _objects = objects;
        SlidingInView = slidingInView;
    }

    /// <summary>
    /// A block set off is still sliding in view, where it can be in a bar's way: the board changes with time, so a
    /// way found now may close, and a board with no way now may open one once the block has gone.
    /// </summary>
    public bool SlidingInView { get; }

    /// <summary>The level's scene name.</summary>
    public string Scene { get; }

    /// <summary>Lives left, or null for a level without lives.</summary>
    public int? Lives => _objects.Values.Select(o => o.Lives).FirstOrDefault(l => l is not null);

    /// <summary>
    /// The board is at rest with the start piece blocked or the level lost: a bar that never rewinds stopped in a
    /// collision and nothing will ever free the start piece again. Only a restart goes on from here.
    /// </summary>
    public bool Stuck => _objects.Values.Any(o => o.Flags is { } f && f != ManagerFlags.None);

    /// <summary>How many hooks have spent their bar.</summary>
    public int FinishedHooks => _objects.Values.Count(o => o.Finished == true);

    public int ObjectCount => _objects.Count;

    /// <summary>
    /// Whether a level's board is at rest: the level is uncovered and nothing is under way, no routine waiting, no bar
    /// rolling, no life being taken, no load coming. A block once set off slides for good, so it does not count; but
    /// while it is in view (<see cref="SlidingInView"/>) what a press does depends on where it has got to. A board can
    /// be at rest and <see cref="Stuck"/>.
    /// </summary>
    public static bool AtRest(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // A level loaded this frame has not started yet: its fader is still to come.
        if (scene.Find(General.ObjectName)?.GetComponent<General>() is not { IsStarted: true })
        {
            return false;
        }

        if (scene.LiveRoutineCount > 0 || scene.Engine.PendingLoad is not null || scene.Engine.CurrentScene != scene)
        {
            return false;
        }

        foreach (var hook in scene.FindAll<HookControl>())
        {
            if (hook.go)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a block set off is still sliding in the camera's view, where it can be in a bar's way.</summary>
    public static bool IsSlidingInView(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindAll<HookMove>().Any(m => m.go && m.SceneObject.ActiveInHierarchy && InView(scene, m.SceneObject.Position));
    }

    /// <summary>Whether a point lies in the camera's view or within a board cell of its edge.</summary>
    private static bool InView(Scene scene, Vector3 at)
    {
        if (scene.MainCamera is not { } camera)
        {
            return false;
        }

        var centre = camera.SceneObject.Position;
        return MathF.Abs(at.X - centre.X) < camera.HalfWidth + ViewMargin && MathF.Abs(at.Y - centre.Y) < camera.HalfHeight + ViewMargin;
    }

    /// <summary>The board as it stands, or null when the scene is not a level at rest.</summary>
    public static LevelSnapshot? TryTake(Scene scene) => AtRest(scene) ? Take(scene) : null;

    /// <summary>The board as it stands, at rest or not (a copy is checked against its original this way).</summary>
    public static LevelSnapshot Take(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var objects = new Dictionary<string, ObjectState>(StringComparer.Ordinal);
        foreach (var (path, obj) in Walk(scene))
        {
            objects[path] = Read(obj);
        }

        return new LevelSnapshot(scene.Name, objects, IsSlidingInView(scene));
    }

    /// <summary>
    /// Puts a fresh, uncovered build of the same level into this state. Hooks whose bar is done are finished the
    /// game's own way first, with no cable to send a removal wave back (what that wave removed is in the snapshot), so
    /// the level manager counts them down; then every object takes its recorded state.
    /// </summary>
    /// <exception cref="InvalidOperationException">The build does not match the snapshot afterwards.</exception>
    public void ApplyTo(HeadlessRunner runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var scene = runner.Scene;
        var index = Walk(scene).ToDictionary(p => p.Path, p => p.Object, StringComparer.Ordinal);
        var finishing = new List<HookControl>();
        foreach (var (path, state) in _objects)
        {
            if (state.Finished == true && index.GetValueOrDefault(path)?.GetComponent<HookControl>() is { moving: false } hook)
            {
                hook.lastCable = null;
                hook.numberOfElements = 0;
                finishing.Add(hook);
            }
        }

        if (finishing.Count > 0 && !runner.StepUntil(() => finishing.All(h => h.moving) && scene.LiveRoutineCount == 0, FinishLimit))
        {
            throw new InvalidOperationException($"the hooks of level {Scene} did not finish in the copy");
        }

        foreach (var (path, state) in _objects)
        {
            if (index.TryGetValue(path, out var obj))
            {
                Write(obj, state);
            }
        }

        // The live board felt its standing contacts when they began (a bar that never rewinds, stopped in an
        // obstacle); the copy must not feel them again.
        scene.Physics.AcceptContacts();
        var copy = Take(scene);
        if (Differences(copy, 1) is [var first])
        {
            throw new InvalidOperationException($"the board of level {Scene} could not be copied: {first}");
        }
    }

    /// <summary>
    /// Whether another snapshot shows the same board, but for where the sliding blocks have got to: a hint found for
    /// this one still holds for it.
    /// </summary>
    public bool SameBoard(LevelSnapshot other) => Differences(other, 1, ignoreSliding: true).Count == 0;

    /// <summary>Where another snapshot differs from this one, at most <paramref name="max"/> places; empty when equal.</summary>
    public IReadOnlyList<string> Differences(LevelSnapshot other, int max = 10) => Differences(other, max, ignoreSliding: false);

    private List<string> Differences(LevelSnapshot other, int max, bool ignoreSliding)
    {
        ArgumentNullException.ThrowIfNull(other);
        var found = new List<string>();
        if (other.Scene != Scene)
        {
            found.Add($"scene \"{other.Scene}\" instead of \"{Scene}\"");
            return found;
        }

        foreach (var (path, mine) in _objects)
        {
            if (found.Count >= max)
            {
                break;
            }

            if (!other._objects.TryGetValue(path, out var theirs))
            {
                found.Add($"{path} is missing");
            }
            else if ((ignoreSliding && mine.Sliding == true && theirs.Sliding == true ? mine.Differs(theirs with { Position = mine.Position }) : mine.Differs(theirs)) is { } what)
            {
                found.Add($"{path}: {what}");
            }
        }

        foreach (var path in other._objects.Keys)
        {
            if (found.Count >= max)
            {
                break;
            }

            if (!_objects.ContainsKey(path))
            {
                found.Add($"{path} is extra");
            }
        }

        return found;
    }

    /// <summary>Every object of the scene but log consoles, with its place in the tree, in tree order.</summary>
    private static IEnumerable<(string Path, SceneObject Object)> Walk(Scene scene)
    {
        var stack = new Stack<(string, SceneObject)>();
        for (var i = scene.Roots.Count - 1; i >= 0; i--)
        {
            stack.Push(($"{i}:{scene.Roots[i].Name}", scene.Roots[i]));
        }

        while (stack.Count > 0)
        {
            var (path, obj) = stack.Pop();
            if (IsConsole(obj))
            {
                continue;
            }

            yield return (path, obj);
            for (var i = obj.ChildCount - 1; i >= 0; i--)
            {
                var child = obj.GetChild(i);
                stack.Push(($"{path}/{i}:{child.Name}", child));
            }
        }
    }

    internal static bool IsConsole(SceneObject obj) => obj.Components.Any(c => c is debuger or MyLog);
}
