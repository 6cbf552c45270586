using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Hookwire.Platform;

/// <summary>
/// The receivers of upward messages: for each component type and message name, a delegate compiled once that calls
/// the public instance method of that name, or else the method of that name of a public interface the type
/// implements. Methods that return a timed routine have it started on their component.
/// </summary>
/// <remarks>
/// A receiver takes no arguments, or only arguments that have defaults or are references (they get their default:
/// messages carry no value). The compiled delegates are shared by every engine in the process; each engine keeps its
/// own unlocked lookup in front of them, since the frame loop is single-threaded.
/// </remarks>
internal sealed class MessageTable
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Receiver> Shared = new();
    private readonly Dictionary<Type, Dictionary<string, Receiver>> _local = [];

    public Receiver Find(Type type, string name)
    {
        if (!_local.TryGetValue(type, out var byName))
        {
            byName = new Dictionary<string, Receiver>(StringComparer.Ordinal);
            _local[type] = byName;
        }

        if (!byName.TryGetValue(name, out var receiver))
        {
            receiver = Shared.GetOrAdd((type, name), static key => Compile(key.Type, key.Name));
            byName[name] = receiver;
        }

        return receiver;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components are the game's own types, and a release trims only the framework: the game's assemblies ship whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Components are the game's own types, and a release trims only the framework: the game's assemblies ship whole.")]
    private static Receiver Compile(Type type, string name)
    {
        // A class cannot have a member named like itself, so such a component answers its message through a public
        // interface it implements; its own public methods come first.
        var owner = type;
        var method = Pick(type.GetMethods(BindingFlags.Instance | BindingFlags.Public), name);
        if (method is null)
        {
            foreach (var contract in type.GetInterfaces())
            {
                if (contract.IsVisible && Pick(contract.GetMethods(), name) is { } declared)
                {
                    owner = contract;
                    method = declared;
                    break;
                }
            }
        }

        if (method is null)
        {
            return default;
        }

        var component = Expression.Parameter(typeof(Component), "component");
        var arguments = method.GetParameters().Select(p => p.HasDefaultValue
            ? Expression.Constant(p.DefaultValue, p.ParameterType)
            : (Expression)Expression.Default(p.ParameterType));
        var call = Expression.Call(Expression.Convert(component, owner), method, arguments);
        return method.ReturnType == typeof(Routine)
            ? new Receiver(null, Expression.Lambda<Func<Component, Routine>>(call, component).Compile())
            : new Receiver(Expression.Lambda<Action<Component>>(call, component).Compile(), null);
    }

    private static MethodInfo? Pick(MethodInfo[] candidates, string name)
    {
        MethodInfo? method = null;
        foreach (var candidate in candidates)
        {
            if (candidate.Name != name || candidate.IsGenericMethodDefinition)
            {
                continue;
            }

            if (candidate.ReturnType != typeof(void) && candidate.ReturnType != typeof(Routine))
            {
                continue;
            }

            if (candidate.GetParameters().All(p => p.HasDefaultValue || !p.ParameterType.IsValueType))
            {
                // Prefer the overload with the fewest parameters.
                if (method is null || candidate.GetParameters().Length < method.GetParameters().Length)
                {
                    method = candidate;
                }
            }
        }

        return method;
    }

    internal readonly record struct Receiver(Action<Component>? Plain, Func<Component, Routine>? Routine)
    {
        public bool Exists => Plain is not null || Routine is not null;
    }
}
