using System.Collections.Concurrent;
using System.Reflection;

namespace Quillstorm.Engine;

/// <summary>
/// Resolves operations by name once per behaviour type and keeps an open delegate, so calls by name
/// (delayed calls, tween callbacks, messages) cost a dictionary look-up and allocate nothing.
/// </summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> NoArg = new();

    private static class WithArg<T>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, T>?> Cache = new();
    }

    public static Action<Behaviour>? Find(Type type, string name) =>
        NoArg.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    public static Action<Behaviour, T>? Find<T>(Type type, string name) =>
        WithArg<T>.Cache.GetOrAdd((type, name), static key => Build<T>(key.Item1, key.Item2));

    private static MethodInfo? Lookup(Type type, string name, Type? argType)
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

    private static Action<Behaviour>? Build(Type type, string name)
    {
        var m = Lookup(type, name, null);
        if (m is null) return null;
        var open = typeof(MethodCache).GetMethod(nameof(WrapNoArg), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<Behaviour>)open.Invoke(null, [m])!;
    }

    private static Action<Behaviour, T>? Build<T>(Type type, string name)
    {
        var m = Lookup(type, name, typeof(T));
        if (m is null) return null;
        var open = typeof(MethodCache).GetMethod(nameof(WrapOneArg), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!, typeof(T));
        return (Action<Behaviour, T>)open.Invoke(null, [m])!;
    }

    private static Action<Behaviour> WrapNoArg<TB>(MethodInfo m) where TB : Behaviour
    {
        var typed = m.CreateDelegate<Action<TB>>();
        return b => typed((TB)b);
    }

    private static Action<Behaviour, T> WrapOneArg<TB, T>(MethodInfo m) where TB : Behaviour
    {
        var typed = m.CreateDelegate<Action<TB, T>>();
        return (b, v) => typed((TB)b, v);
    }
}
