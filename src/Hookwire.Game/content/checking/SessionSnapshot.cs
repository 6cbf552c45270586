using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Hookwire.Platform;

namespace Hookwire.Content.Checking;

/// <summary>
/// A level at rest, copied out of a live session so that the same session can be put back into it: the search and
/// the simulated players go back to a board they have seen instead of loading the level again and replaying every
/// press that led there.
/// </summary>
/// <remarks>
/// <para>At rest no routine waits, so the whole state of play lies in the objects (active flag, layer, transform)
/// and the components: every field of the game's own components (delete lists, turned directions, the hooks'
/// counts and flags, the level manager's flags and hook count, the lives), and of the engine's own the parts that
/// play reads (enabled flags, tints). Pictures still animating are left as they are: nothing in play reads
/// them.</para>
/// <para>A snapshot only goes back into the session it was taken from: references between components stay as they
/// are, since they point into that same scene.</para>
/// </remarks>
internal sealed class SessionSnapshot
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsOf = new();

    private readonly Scene _scene;
    private readonly ObjectState[] _objects;

    private SessionSnapshot(Scene scene, ObjectState[] objects)
    {
        _scene = scene;
        _objects = objects;
    }

    /// <summary>Copies the scene as it stands; the caller makes sure it is at rest.</summary>
    public static SessionSnapshot Take(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var objects = new List<ObjectState>();
        foreach (var obj in PlaySession.Walk(scene))
        {
            var components = obj.Components;
            var states = new ComponentState[components.Count];
            for (var i = 0; i < components.Count; i++)
            {
                states[i] = Read(components[i]);
            }

            objects.Add(new ObjectState(obj, obj.ActiveSelf, obj.Layer, obj.LocalPosition, obj.LocalEulerAngles, obj.LocalScale, states));
        }

        return new SessionSnapshot(scene, [.. objects]);
    }

    /// <summary>Puts the scene it was taken from back into this state.</summary>
    /// <exception cref="InvalidOperationException">The session has moved on to another scene since.</exception>
    public void Restore(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(scene, _scene) || scene.Engine.CurrentScene != scene)
        {
            throw new InvalidOperationException("A snapshot goes back only into the live scene it was taken from.");
        }

        // A level won in the search still runs its manager's move on to the next level: that must not go on.
        scene.Routines.Clear();
        foreach (var state in _objects)
        {
            var obj = state.Object;
            // An object left where it stood keeps its colliders filed and its rays remembered: setting a transform,
            // even to the same value, re-files every collider below it and searches all their contacts again.
            if (!Same(obj.LocalPosition, state.Position))
            {
                obj.LocalPosition = state.Position;
            }

            if (!Same(obj.LocalEulerAngles, state.Euler))
            {
                obj.LocalEulerAngles = state.Euler;
            }

            if (!Same(obj.LocalScale, state.Scale))
            {
                obj.LocalScale = state.Scale;
            }

            obj.Layer = state.Layer;
            var components = obj.Components;
            for (var i = 0; i < state.Components.Length; i++)
            {
                Write(components[i], state.Components[i]);
            }
        }

        // Last, so that an object switched back on finds its components already as they were.
        foreach (var state in _objects)
        {
            state.Object.SetActive(state.Active);
        }

        // The overlaps that stood when the copy was taken were felt then; they must not begin again now.
        scene.Physics.AcceptContacts();
    }

    /// <summary>The same to the bit: a zero of the other sign is a change, as setting it would make one.</summary>
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static ComponentState Read(Component component)
    {
        var fields = GameFields(component.GetType());
        var values = new object?[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            values[i] = Copy(fields[i].GetValue(component));
        }

        var tint = component switch
        {
            Sprite sprite => sprite.Color,
            TextMesh text => text.Color,
            _ => default(Color?),
        };
        return new ComponentState(component.Enabled, tint, values);
    }

    private static void Write(Component component, ComponentState state)
    {
        var fields = GameFields(component.GetType());
        for (var i = 0; i < fields.Length; i++)
        {
            var saved = state.Fields[i];
            if (saved is List<int> numbers && fields[i].GetValue(component) is List<int> liveNumbers)
            {
                // The delete lists, refilled without boxing each number (the usual case, so a path of its own).
                liveNumbers.Clear();
                liveNumbers.AddRange(numbers);
            }
            else if (saved is IList list && fields[i].GetValue(component) is IList live && live.GetType() == list.GetType() && !live.IsFixedSize)
            {
                // The same list, refilled: a piece's delete list is known by its identity.
                live.Clear();
                foreach (var item in list)
                {
                    live.Add(item);
                }
            }
            else
            {
                fields[i].SetValue(component, Copy(saved));
            }
        }

        switch (component)
        {
            case Sprite sprite when state.Tint is { } tint:
                sprite.Color = tint;
                break;
            case TextMesh text when state.Tint is { } tint:
                text.Color = tint;
                break;
            case ClipPlayer player:
                // What clips were played is a test's record, and only grows while a search goes back and forth.
                player.History.Clear();
                break;
        }

        component.Enabled = state.Enabled;
    }

    /// <summary>A copy that a later change of the live value cannot reach: lists and arrays are copied, not shared.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The components' lists are List<T>, whose copying constructor the dependency above keeps in a trimmed release.")]
    private static object? Copy(object? value) => value switch
    {
        Array array => array.Clone(),
        List<int> numbers => new List<int>(numbers),
        IList list when list.GetType().IsGenericType => Activator.CreateInstance(list.GetType(), list),
        _ => value,
    };

    /// <summary>The instance fields the game's own component classes declare; none for the engine's components.</summary>
    /// <remarks>Found once per class and shared by every worker of the checker, so without a lock.</remarks>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only the game's own component classes are read, and a release trims only the framework: the game's assemblies ship whole.")]
    private static FieldInfo[] GameFields(Type type) => FieldsOf.GetOrAdd(type, static type =>
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Namespace is null || t.Namespace.StartsWith("Hookwire.Platform", StringComparison.Ordinal))
            {
                continue;
            }

            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return [.. fields];
    });

    private sealed record ComponentState(bool Enabled, Color? Tint, object?[] Fields);

    private sealed record ObjectState(SceneObject Object, bool Active, int Layer, Vector3 Position, Vector3 Euler, Vector3 Scale, ComponentState[] Components);
}
