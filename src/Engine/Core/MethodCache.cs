using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace BeatRider.Engine;

/// <summary>Finds a component's methods by name, for calls that scenes and animations bind by name.</summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> plain = new();
    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> withArgument = new();

    /// <summary>A method of that name taking no parameters (its result, if any, is ignored).</summary>
    public static MethodInfo? FindParameterless(Type type, string name) =>
        plain.GetOrAdd((type, name), key => Search(key.Item1, key.Item2, m => m.GetParameters().Length == 0));

    /// <summary>A method of that name taking no parameter or one that accepts the argument's type.</summary>
    public static MethodInfo? FindAccepting(Type type, string name, Type? argumentType) =>
        withArgument.GetOrAdd((type, name, argumentType), key => Search(key.Item1, key.Item2, m => Accepts(m, key.Item3)));

    public static MethodInfo? FindRoutine(Type type, string name, object? argument)
    {
        var m = FindAccepting(type, name, argument?.GetType());
        return m is not null && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) ? m : null;
    }

    static bool Accepts(MethodInfo m, Type? argumentType)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return true;
        if (ps.Length != 1) return false;
        return argumentType is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argumentType);
    }

    static MethodInfo? Search(Type type, string name, Func<MethodInfo, bool> fits)
    {
        // Prefer the most derived declaration, and among overloads the one with an argument.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? best = null;
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && fits(m) && (best is null || m.GetParameters().Length > best.GetParameters().Length))
                    best = m;
            if (best is not null) return best;
        }
        return null;
    }
}
