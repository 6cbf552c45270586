/*
 * Compares a built scene with the plan it should match and adds a readable sentence to a shared
 * problems list for each mismatch found, so one run can report many faults. CheckProbes and
 * CheckRemovalNumbers look up the scene object of a planned piece and test it against the plan;
 * CheckPieces, CheckHooks and CheckView need only the scene. The checks hand nothing to each other
 * but that list, and a check that cannot go on with an item reports or skips it and moves to the
 * next. Probe is the one place that changes the scene, and it puts the object's layer back before
 * returning.
 */
using Hookwire.Hooks;
using Hookwire.Menus;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Content.Checking;

/// <summary>The checks of what a level is made of: its pieces, their probes, the hooks, the removal numbers and the view.</summary>
public static partial class LevelChecker
{
    /// <summary>
    /// Keyed by scene tag, spelled and cased exactly as here because the comparison is ordinal; an
    /// object whose tag is not listed skips the component check.
    /// </summary>
    private static readonly Dictionary<string, Type> PieceComponents = new(StringComparer.Ordinal)
    {
        ["Cable"] = typeof(CableChecker),
        ["Switch"] = typeof(Switch),
        ["Antena"] = typeof(Antena),
        ["Starter"] = typeof(StartSignal),
        ["Hook"] = typeof(HookControl),
    };

    /// <summary>
    /// The table is read one way only: a tag demands its component, but a component on an object
    /// without the tag is not reported here.
    /// </summary>
    private static void CheckPieces(List<SceneObject> objects, List<string> problems)
    {
        foreach (var obj in objects)
        {
            if (PieceComponents.TryGetValue(obj.Tag, out var kind))
            {
                // The negated pattern also matches null, so a missing box and a trigger box are
                // reported alike; a subclass of the listed component is accepted.
                if (!obj.Components.Any(kind.IsInstanceOfType) || obj.GetComponent<BoxCollider>() is not { IsTrigger: false })
                {
                    problems.Add($"\"{obj.Name}\" is tagged \"{obj.Tag}\" but lacks its {kind.Name} or its solid box on the same object");
                }
            }

            if (obj.GetComponent<Switch>() is not null && (obj.LocalEulerAngles.X != 0f || obj.LocalEulerAngles.Y != 0f))
            {
                problems.Add($"switch \"{obj.Name}\" is turned about x or y: switches turn only about z");
            }

            if (obj.GetComponent<Antena>() is not null && obj.GetComponentInParent<AntenasControl>() is null)
            {
                problems.Add($"antenna \"{obj.Name}\" has no group above it");
            }

            if (obj.GetComponent<PartCollision>() is not null && (obj.Parent is null || obj.GetComponent<BoxCollider>() is not { IsTrigger: true }))
            {
                problems.Add($"sensor \"{obj.Name}\" needs a parent and a trigger box");
            }
        }
    }

    /// <summary>The direction vectors a piece probes with for the signal.</summary>
    private static Vector3[]? SignalDirections(SceneObject obj) => obj.GetComponent<ISignalPiece>()?.Directions;

    /// <summary>
    /// Works in two passes, because a probe's expected target is a scene object: the planned pieces
    /// must all be paired with their objects before the first cast. A last loop checks moving
    /// objects from the receiving end.
    /// </summary>
    private static void CheckProbes(BoardPlan plan, Scene scene, List<SceneObject> objects, List<string> problems)
    {
        var byPiece = new Dictionary<PlannedPiece, SceneObject>();
        // Obstacles are never paired, so a side that faces one is expected to find nothing.
        foreach (var piece in plan.Pieces.Where(p => p.Kind != PieceKind.Obstacle))
        {
            // Both name and place must match, so a piece built under the right name in the wrong
            // cell counts as not built.
            var obj = objects.FirstOrDefault(o => o.Name == piece.Name && Near(o.Position, piece.Position));
            if (obj is null)
            {
                problems.Add($"{piece} was not built");
                continue;
            }

            byPiece[piece] = obj;
        }

        foreach (var (piece, obj) in byPiece)
        {
            // Hooks and moving objects are only targets here: they must be found by others, but
            // cast no probes of their own.
            if (piece.Kind is PieceKind.Hook or PieceKind.Moving)
            {
                continue;
            }

            var directions = SignalDirections(obj) ?? [];
            if (directions.Any(d => d == Vector3.Zero))
            {
                problems.Add($"{piece} has a zero direction");
            }

            // A switch can be turned and an antenna is probed all round, so their probes are
            // checked on all sides; other pieces only along their arms. Distinct keeps a repeated
            // arm from being reported twice.
            var sides = piece.Kind is PieceKind.Switch or PieceKind.Antenna ? Sides.All : (IEnumerable<Side>)piece.Arms;
            foreach (var side in sides.Distinct())
            {
                // Null stands for three cases: no neighbour, an obstacle, or a neighbour that was
                // not built. In each of them the probe must find nothing.
                var intended = plan.Neighbour(piece, side) is { Kind: not PieceKind.Obstacle } n && byPiece.TryGetValue(n, out var o) ? o : null;
                var reach = obj.GetComponent<ISignalPiece>()?.KickReach ?? SignalReach;
                // A piece whose kick reach differs from SignalReach is tested at both lengths,
                // with and without triggers, so four casts a side; otherwise two.
                foreach (var length in reach == SignalReach ? [SignalReach] : new[] { SignalReach, reach })
                {
                    foreach (var triggers in new[] { false, true })
                    {
                        var found = Probe(scene, obj, Sides.Direction(side), length, triggers);
                        if (found != intended)
                        {
                            problems.Add($"{piece}: the probe {side} over {length} {(triggers ? "with triggers " : "")}finds {found?.Name ?? "nothing"}, expected {intended?.Name ?? "nothing"}");
                        }
                    }
                }

                if (intended is null)
                {
                    continue;
                }

                // Cannot be null: intended was set only because this same lookup returned a piece.
                var target = plan.Neighbour(piece, side)!;
                if (piece.Arms.Contains(side) || piece.Kind == PieceKind.Switch)
                {
                    // Hooks, antennas and moving objects take the signal from some kinds only; the rest from all that reach them.
                    var feeds = target.Kind is not (PieceKind.Hook or PieceKind.Antenna or PieceKind.Moving)
                        || SignalRule.PassesSignal(piece.SignalKind, target.SignalKind);
                    // A switch is let off because it can be turned away from a target it may not
                    // feed; a fixed arm cannot.
                    if (!feeds && piece.Kind != PieceKind.Switch)
                    {
                        problems.Add($"{piece} points at {target}, which only {SignalWords.Feeders(target.SignalKind)} may feed");
                    }
                }
            }
        }

        foreach (var moving in plan.Pieces.Where(p => p.Kind == PieceKind.Moving))
        {
            // A switch may turn to face it; any other piece must point at it.
            var fed = Sides.All.Any(s => plan.Neighbour(moving, s) is { } q
                && SignalRule.PassesSignal(q.SignalKind, SignalKind.Moving)
                && (q.Kind == PieceKind.Switch || q.Arms.Contains(Sides.Opposite(s))));
            if (!fed)
            {
                problems.Add($"{moving} is fed by no {SignalWords.OneFeeder(SignalKind.Moving)}");
            }
        }
    }

    /// <summary>
    /// Compares x and y only, so depth does not matter: (1, 2, 0) and (1.005, 2, 5) are 0.005 apart
    /// and count as near.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < 0.01f;

    /// <summary>
    /// The pieces' own neighbour probe; with <paramref name="triggers"/>, the same ray made to see triggers too, so a
    /// sensor or killer in the way is caught whatever the physics settings.
    /// </summary>
    private static SceneObject? Probe(Scene scene, SceneObject prober, Vector3 direction, float length, bool triggers)
    {
        // Read before the try, so that the finally block has the true layer to restore.
        var layer = prober.Layer;
        try
        {
            if (!triggers)
            {
                return NeighbourProbe.Cast(prober, direction, length);
            }

            prober.Layer = ProbeLayer;
            return scene.Physics.Raycast(prober.Position, direction, length, ProbeMask, hitTriggers: true, out var hit) ? hit.SceneObject : null;
        }
        finally
        {
            // Runs after either return and also when a cast throws; a prober left on ProbeLayer
            // could change what later probes find.
            prober.Layer = layer;
        }
    }

    /// <summary>
    /// Walks the hooks under the root first, gathering the bar colliders it recognises, then
    /// searches the whole scene for hooks and colliders that walk did not account for.
    /// </summary>
    private static void CheckHooks(SceneObject hooksRoot, Scene scene, List<SceneObject> objects, List<string> problems)
    {
        var counted = new HashSet<BoxCollider>();
        foreach (var hookObj in hooksRoot.Children)
        {
            var hook = hookObj.GetComponent<HookControl>();
            if (hook is null)
            {
                problems.Add($"\"{hookObj.Name}\" under hooksRoot is no hook: the level would wait for it forever");
                continue;
            }

            // Written as a negation so that NaN is reported too, which a plain "at or below 0"
            // test would let through.
            if (!(hook.tweensValue > 0f))
            {
                problems.Add($"hook \"{hookObj.Name}\" has tweensValue {hook.tweensValue}: expected above 0");
            }

            var bar = hook.movingPart;
            if (bar is null || bar.Parent != hookObj || hook.hiderAnimator is null || hook.hiderAnimator.GetComponent<Sprite>() is null)
            {
                problems.Add($"hook \"{hookObj.Name}\" needs its bar as a direct child and a hider animator with its sprite");
                // The hook's colliders are not counted when it is left here, so its "HookPart"
                // boxes are reported again as stray by the last loop.
                continue;
            }

            foreach (var clip in new[] { HookControl.BarOpen, HookControl.BarOpenCross, HookControl.BarClose, HookControl.BarCloseCross, HookControl.BarBack })
            {
                if (!hook.hiderAnimator.HasClip(clip))
                {
                    problems.Add($"hook \"{hookObj.Name}\" has no clip \"{clip}\"");
                }
            }

            var partsX = new List<float>();
            foreach (var part in bar.Children)
            {
                // A collider counts at two depths only: on the part itself, or two levels below it
                // (part, group, link). One on the group or deeper is left out of the count and
                // ends up as stray.
                var colliders = new List<BoxCollider>();
                if (part.Tag == "HookPart" && part.GetComponent<BoxCollider>() is { } simple)
                {
                    colliders.Add(simple);
                }

                foreach (var group in part.Children)
                {
                    foreach (var link in group.Children)
                    {
                        if (link.Tag == "HookPart" && link.GetComponent<BoxCollider>() is { } c)
                        {
                            colliders.Add(c);
                        }
                    }
                }

                if (colliders.Count == 0)
                {
                    problems.Add($"bar part \"{part.Name}\" of \"{hookObj.Name}\" has no \"HookPart\" collider at the simple or composite depth");
                }

                counted.UnionWith(colliders);
                // Added even for a part with no collider, so its place is still compared with the
                // killer's.
                partsX.Add(part.LocalPosition.X);
            }

            if (partsX.Count == 0)
            {
                problems.Add($"hook \"{hookObj.Name}\" has no bar parts");
            }

            // None and several are treated alike: both leave killer null and give the same
            // message.
            var killers = hookObj.Children.Where(c => c.GetComponent<HookPartKiller>() is not null).ToList();
            var killer = killers.Count == 1 ? killers[0] : null;
            if (killer is null || killer.GetComponent<BoxCollider>() is not { IsTrigger: true })
            {
                problems.Add($"hook \"{hookObj.Name}\" needs one killer with a trigger box as its direct child");
            }
            else if (MathF.Abs(killer.LocalPosition.Y - bar.LocalPosition.Y) > 0.01f || partsX.Any(x => bar.LocalPosition.X + x >= killer.LocalPosition.X))
            {
                // Bar and killer are both children of the hook, so their local positions compare
                // directly, while a part's x is relative to the bar. With the bar at 1 and a part
                // at 2, a killer at 3 is reported (1 + 2 >= 3) and one at 3.5 passes.
                problems.Add($"the killer of \"{hookObj.Name}\" is not on its bar's way, ahead of every part");
            }
        }

        // Searches the whole scene, so it also catches a hook nested deeper under the root, which
        // the walk over direct children missed.
        foreach (var hook in scene.FindAll<HookControl>())
        {
            if (hook.SceneObject.Parent != hooksRoot)
            {
                problems.Add($"hook \"{hook.SceneObject.Name}\" is not a direct child of hooksRoot: the level would not count it");
            }
        }

        // Must come after the walk over the hooks, since counted is complete only then.
        foreach (var obj in objects.Where(o => o.Tag == "HookPart"))
        {
            if (obj.GetComponent<BoxCollider>() is { } c && !counted.Contains(c))
            {
                problems.Add($"stray \"HookPart\" collider on \"{obj.Name}\": no killer will ever take it");
            }
        }

    }

    /// <summary>
    /// Checks the lists from two ends: a cable or triple pointing straight at a hook must hold that
    /// hook's number, and a piece must hold the numbers of its planned routes. Extra numbers are
    /// not reported.
    /// </summary>
    private static void CheckRemovalNumbers(BoardPlan plan, List<SceneObject> objects, List<string> problems)
    {
        // Finds the object by name alone and takes the first list present; null means no object or
        // no list, and both callers then skip the piece.
        List<int>? ListOf(PlannedPiece piece)
        {
            var obj = objects.FirstOrDefault(o => o.Name == piece.Name);
            return obj?.GetComponent<StartSignal>()?.deleteList
                ?? obj?.GetComponent<CableChecker>()?.deleteList
                ?? obj?.GetComponent<Switch>()?.deleteList
                ?? obj?.GetComponent<Antena>()?.deleteList;
        }

        foreach (var hook in plan.Hooks)
        {
            foreach (var side in Sides.All)
            {
                // Sides are seen from the hook, so the neighbour's arm must point the opposite
                // way: a cable on the hook's left counts only if it has an arm to the right.
                if (plan.Neighbour(hook, side) is { Kind: PieceKind.Cable or PieceKind.Triple } cable
                    && cable.Arms.Contains(Sides.Opposite(side))
                    && ListOf(cable) is { } list && !list.Contains(hook.Number))
                {
                    problems.Add($"{cable} can call {hook} last but does not hold its number {hook.Number}");
                }
            }
        }

        foreach (var piece in plan.Pieces)
        {
            if (ListOf(piece) is not { } list)
            {
                continue;
            }

            foreach (var number in piece.Routes.Where(n => !list.Contains(n)))
            {
                problems.Add($"{piece} is on the route of hook {number} but does not hold its number");
            }
        }
    }

    private static void CheckView(Scene scene, List<SceneObject> objects, List<string> problems)
    {
        var camera = scene.MainCamera;
        if (camera is null)
        {
            // A scene without a main camera has no view to measure against, so nothing is reported
            // here.
            return;
        }

        var centre = camera.SceneObject.Position;
        foreach (var obj in objects)
        {
            // Sprites on or under an object with level40 are exempt from the view check.
            if (obj.GetComponent<Sprite>() is not { } sprite || obj.GetComponentInParent<level40>() is not null)
            {
                continue;
            }

            // The sprite's corners as drawn: turned and scaled with its object.
            var half = sprite.Size / 2f;
            foreach (var corner in new[] { new Vector3(-half.X, -half.Y, 0f), new Vector3(half.X, -half.Y, 0f), new Vector3(-half.X, half.Y, 0f), new Vector3(half.X, half.Y, 0f) })
            {
                var at = Vector3.Transform(corner, obj.World);
                // The view is an upright box round the camera, so a sprite lies inside if its four
                // corners do. With the centre at 0 and a half width of 8, a corner at 8.005 passes
                // and one at 8.02 is reported.
                if (MathF.Abs(at.X - centre.X) > camera.HalfWidth + 0.01f || MathF.Abs(at.Y - centre.Y) > camera.HalfHeight + 0.01f)
                {
                    problems.Add($"\"{obj.Name}\" of \"{obj.Parent?.Name ?? obj.Name}\" reaches outside the 16:9 view");
                    // One corner outside is enough; going on would repeat the same message for the
                    // others.
                    break;
                }
            }
        }
    }
}
