/*
 * Turns one scene object into a plain ObjectState, writes such a record back onto an object, and
 * words the first difference between two records. Read and Write both walk the component list from
 * the front, so flags pair up by index and tints by the running count of sprites and texts. Take
 * calls Read for each object; ApplyTo calls Write on a fresh build, reads that build again and
 * compares the two through Differs.
 */
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Help;

// One object's part of the snapshot: what is read from it, what is written back, and the plain record between.
internal sealed partial class LevelSnapshot
{
    private static ObjectState Read(SceneObject obj)
    {
        var components = obj.Components;
        var enabled = new bool[components.Count];
        var tints = new List<Color>();
        // These stay null when the object has no component of that kind, so null means "no such
        // part" while an empty array or 0 is a real reading.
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
                // Copied element by element, so a piece that changes its arrays later leaves the
                // record as it was.
                deleteList = [.. piece.DeleteList];
                directions = [.. piece.Directions];
            }

            switch (components[i])
            {
                case Sprite sprite:
                    // One entry per Sprite or TextMesh, in component order: Sprite, HookControl,
                    // TextMesh give three enabled flags but two tints.
                    tints.Add(sprite.Color);
                    break;
                case TextMesh text:
                    tints.Add(text.Color);
                    break;
                // On a hook, moving means the end of its bar has been handled; it has nothing to
                // do with HookMove's sliding.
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
                    // Fault and Blocked together give 1 | 4 = 5. A manager with nothing set gives
                    // None, not null.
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

    /// <summary>
    /// Finished is not written here: ApplyTo has to run the finished hooks to their end before it
    /// calls this.
    /// </summary>
    private static void Write(SceneObject obj, ObjectState state)
    {
        obj.LocalPosition = state.Position;
        obj.LocalEulerAngles = state.Euler;
        obj.LocalScale = state.Scale;
        obj.Layer = state.Layer;
        var components = obj.Components;
        var tint = 0;
        // Stops at the shorter list. A build with another number of components still shows up
        // afterwards, because Differs compares the lengths of Enabled too.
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
                    // Throws InvalidOperationException if the record came from an object without a
                    // hook; the same holds for Sliding, Lives and Flags below.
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
                    // A hook finished by ApplyTo ends by unblocking the button, so a recorded
                    // block has to be set again here.
                    general.BlockButton(state.Flags.Value.HasFlag(ManagerFlags.Blocked));
                    break;
            }
        }

        // Last, so that a piece switched off takes its other state with it.
        obj.SetActive(state.Active);
    }

    /// <summary>
    /// Stuck takes every value but None as a board that cannot go on, so a flag added here also
    /// makes a board count as stuck.
    /// </summary>
    [Flags]
    private enum ManagerFlags
    {
        None = 0,
        Fault = 1,
        Ending = 2,
        Blocked = 4,
    }

    /// <summary>
    /// The equality a record generates compares arrays by reference, so two equal readings would
    /// not match; Differs compares their contents instead.
    /// </summary>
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

            // For a block sliding in both snapshots, SameBoard passes in a record with this one's
            // Position, so only its turn and scale can differ here.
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

            // Since Write leaves Finished alone, a copy whose hook ended when the recorded one had
            // not is caught here.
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

        /// <summary>
        /// Null matches only null: a missing list and an empty one differ.
        /// </summary>
        private static bool Same<T>(T[]? a, T[]? b)
            where T : IEquatable<T> => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

        /// <summary>
        /// Keeps the two apart in the message: a missing list reads [none], an empty one [].
        /// </summary>
        private static string Join<T>(T[]? items) => items is null ? "none" : string.Join(", ", items);
    }
}
