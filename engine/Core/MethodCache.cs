using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quillstorm.Engine;

/// <summary>
/// Resolves operations by name once per behaviour type and binds each behaviour's delegate on its first call,
/// so calls by name (delayed calls, tween callbacks, messages) then cost a look-up and allocate nothing.
/// Behaviour's annotation keeps every behaviour's methods through trimming, and binding a delegate to a method
/// needs no code made at run time, so this holds in any publish.
/// </summary>
internal static class MethodCache
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), MethodInfo?> Resolved = new();

    /// <summary>Binds every operation of <paramref name="target"/> now, so its first call by name allocates nothing.</summary>
    public static void Prepare(Behaviour target) => target.NamedCalls ??= BindAll(target);

    public static Action? Find(Behaviour target, string name) => (Action?)Bind(target, name, null, typeof(Action));

    public static Action<T>? Find<T>(Behaviour target, string name) => (Action<T>?)Bind(target, name, typeof(T), typeof(Action<T>));

    private static readonly ConcurrentDictionary<Type, MethodInfo[]> Bindable = new();

    private static readonly HashSet<string> BaseOperations = OperationsOf(typeof(Behaviour));

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Behaviour's annotation keeps its methods; its bases' are the engine's own.")]
    private static HashSet<string> OperationsOf([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.ReturnType == typeof(void)) names.Add(m.Name);
        return names;
    }

    private static Delegate? Bind(Behaviour target, string name, Type? argType, Type delegateType)
    {
        var bound = target.NamedCalls ??= BindAll(target);
        if (bound.TryGetValue((name, argType), out var call)) return call;
        // Bound whole below Behaviour: a name missing there is missing, unless Behaviour or a base of it declares it.
        // A value tween's steps go to every behaviour of its object, most of which have no such operation.
        if ((argType is null || argType == typeof(float)) && !BaseOperations.Contains(name)) return null;
        var type = target.GetType();
        if (!Resolved.TryGetValue((type, name, argType), out var method))
            method = Resolved.GetOrAdd((type, name, argType), Lookup(type, name, argType));
        return bound[(name, argType)] = method?.CreateDelegate(delegateType, target);
    }

    /// <summary>
    /// Every operation a behaviour could be called by, bound at its first call by name (usually as its scene starts):
    /// a loop that calls another operation on its second turn then finds it bound and allocates nothing. Those taking
    /// one number are a value tween's steps, which a panel's opening sends.
    /// </summary>
    private static Dictionary<(string, Type?), Delegate?> BindAll(Behaviour target)
    {
        var type = target.GetType();
        if (!Bindable.TryGetValue(type, out var methods)) methods = Bindable.GetOrAdd(type, AllBindable(type));
        var bound = new Dictionary<(string, Type?), Delegate?>(methods.Length + 4);
        foreach (var m in methods)
        {
            if (m.GetParameters().Length == 0) bound.TryAdd((m.Name, null), m.CreateDelegate(typeof(Action), target));
            else bound.TryAdd((m.Name, typeof(float)), m.CreateDelegate(typeof(Action<float>), target));
        }
        return bound;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Every base walked here is a behaviour type, whose methods Behaviour's annotation keeps.")]
    private static MethodInfo[] AllBindable([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var found = new List<MethodInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var numberNames = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.ReturnType != typeof(void) || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                var ps = m.GetParameters();
                // The nearest declaration of a name wins, as Lookup finds it.
                if (ps.Length == 0 ? names.Add(m.Name) : ps.Length == 1 && ps[0].ParameterType == typeof(float) && numberNames.Add(m.Name))
                    found.Add(m);
            }
        }
        return [.. found];
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Every base walked here is a behaviour type, whose methods Behaviour's annotation keeps.")]
    private static MethodInfo? Lookup([DynamicallyAccessedMembers(Methods)] Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == argType)
                    return m;
            }
        }
        return null;
    }
}
