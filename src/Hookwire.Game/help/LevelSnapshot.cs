using Hookwire.Diag;
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Signal;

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
public sealed class LevelSnapshot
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

    private static ObjectState Read(SceneObject obj)
    {
        var components = obj.Components;
        var enabled = new bool[components.Count];
        var tints = new List<Color>();
        int[]? deleteList = null;
        Vector3[]? directions = null;
        int? partsLeft = null;
        bool? finished = null;
        bool? sliding = null;
        int? lives = null;
        ManagerFlags? flags = null;
        for (var i = 0; i < components.Count; i++)
        {
            enabled[i] = components[i].Enabled;
            if (components[i] is ISignalPiece piece)
            {
                deleteList = [.. piece.DeleteList];
                directions = [.. piece.Directions];
            }

            switch (components[i])
            {
                case Sprite sprite:
                    tints.Add(sprite.Color);
                    break;
                case TextMesh text:
                    tints.Add(text.Color);
                    break;
                case HookControl hook:
                    (partsLeft, finished) = (hook.numberOfElements, hook.moving);
                    break;
                case HookMove moving:
                    sliding = moving.go;
                    break;
                case lifesControl life:
                    lives = life.lifes;
                    break;
                case General general:
                    flags = (general.GetFault() ? ManagerFlags.Fault : 0)
                        | (general.GetEnding() ? ManagerFlags.Ending : 0)
                        | (general.IsBBlocked() ? ManagerFlags.Blocked : 0);
                    break;
            }
        }

        return new ObjectState(
            obj.ActiveSelf, obj.LocalPosition, obj.LocalEulerAngles, obj.LocalScale, obj.Layer,
            enabled, [.. tints], deleteList, directions, partsLeft, finished, sliding, lives, flags);
    }

    private static void Write(SceneObject obj, ObjectState state)
    {
        obj.LocalPosition = state.Position;
        obj.LocalEulerAngles = state.Euler;
        obj.LocalScale = state.Scale;
        obj.Layer = state.Layer;
        var components = obj.Components;
        var tint = 0;
        for (var i = 0; i < components.Count && i < state.Enabled.Length; i++)
        {
            var component = components[i];
            component.Enabled = state.Enabled[i];
            // Fresh arrays for every piece: a switch turns its own directions, never another's.
            if (component is ISignalPiece piece && state.DeleteList is not null && state.Directions is not null)
            {
                piece.DeleteList = [.. state.DeleteList];
                piece.Directions = [.. state.Directions];
            }

            switch (component)
            {
                case Sprite sprite when tint < state.Tints.Length:
                    sprite.Color = state.Tints[tint++];
                    break;
                case TextMesh text when tint < state.Tints.Length:
                    text.Color = state.Tints[tint++];
                    break;
                case HookControl hook:
                    hook.numberOfElements = state.PartsLeft!.Value;
                    break;
                case HookMove moving:
                    moving.go = state.Sliding!.Value;
                    break;
                case lifesControl life:
                    life.lifes = state.Lives!.Value;
                    break;
                case General general:
                    general.SetFault(state.Flags!.Value.HasFlag(ManagerFlags.Fault));
                    general.Ending(state.Flags.Value.HasFlag(ManagerFlags.Ending));
                    general.BlockButton(state.Flags.Value.HasFlag(ManagerFlags.Blocked));
                    break;
            }
        }

        // Last, so that a piece switched off takes its other state with it.
        obj.SetActive(state.Active);
    }

    [Flags]
    private enum ManagerFlags
    {
        None = 0,
        Fault = 1,
        Ending = 2,
        Blocked = 4,
    }

    private sealed record ObjectState(
        bool Active,
        Vector3 Position,
        Vector3 Euler,
        Vector3 Scale,
        int Layer,
        bool[] Enabled,
        Color[] Tints,
        int[]? DeleteList,
        Vector3[]? Directions,
        int? PartsLeft,
        bool? Finished,
        bool? Sliding,
        int? Lives,
        ManagerFlags? Flags)
    {
        /// <summary>The first thing that differs, in words, or null when the two are the same.</summary>
        public string? Differs(ObjectState o)
        {
            if (Active != o.Active)
            {
                return o.Active ? "active" : "switched off";
            }

            if (Position != o.Position || Euler != o.Euler || Scale != o.Scale)
            {
                return $"placed at {o.Position} turned {o.Euler} scaled {o.Scale} instead of {Position} turned {Euler} scaled {Scale}";
            }

            if (Layer != o.Layer)
            {
                return $"layer {o.Layer} instead of {Layer}";
            }

            if (!Enabled.AsSpan().SequenceEqual(o.Enabled))
            {
                return "other components enabled";
            }

            if (!Tints.AsSpan().SequenceEqual(o.Tints))
            {
                return $"tinted {string.Join(", ", o.Tints)} instead of {string.Join(", ", Tints)}";
            }

            if (!Same(DeleteList, o.DeleteList))
            {
                return $"delete list [{Join(o.DeleteList)}] instead of [{Join(DeleteList)}]";
            }

            if (!Same(Directions, o.Directions))
            {
                return $"probing [{Join(o.Directions)}] instead of [{Join(Directions)}]";
            }

            if (PartsLeft != o.PartsLeft || Finished != o.Finished)
            {
                return $"{o.PartsLeft} bar parts left, done {o.Finished}, instead of {PartsLeft}, done {Finished}";
            }

            if (Sliding != o.Sliding)
            {
                return o.Sliding == true ? "sliding" : "at rest";
            }

            if (Lives != o.Lives)
            {
                return $"{o.Lives} lives instead of {Lives}";
            }

            return Flags != o.Flags ? $"level manager {o.Flags} instead of {Flags}" : null;
        }

        private static bool Same<T>(T[]? a, T[]? b)
            where T : IEquatable<T> => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

        private static string Join<T>(T[]? items) => items is null ? "none" : string.Join(", ", items);
    }
}
