using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Hookwire.Platform;

/// <summary>
/// Which step callbacks a component type overrides, found once per type, so that the frame loop only walks the
/// components that have work in that step.
/// </summary>
internal readonly record struct CallbackTable(bool Frame, bool Physics, bool Gui)
{
    private static readonly ConcurrentDictionary<Type, CallbackTable> Cache = new();

    public static CallbackTable For(Type type) => Cache.GetOrAdd(type, static t => new CallbackTable(
        Overrides(t, "OnFrame"),
        Overrides(t, "OnPhysicsStep"),
        Overrides(t, "OnGui")));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components are the game's own types, and a release trims only the framework: the game's assemblies ship whole.")]
    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
