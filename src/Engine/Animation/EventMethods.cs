using System.Collections.Concurrent;
using System.Reflection;

namespace BeatRider.Engine;

/// <summary>
/// The method an animation event calls on a component type, with whether it takes the
/// argument, looked up once per type and event so that firing events allocates nothing.
/// </summary>
internal static class EventMethods
{
    internal sealed record Target(MethodInfo Method, bool TakesArgument);

    static readonly ConcurrentDictionary<(Type Component, string Name, bool HasArgument, Type? ArgumentType), Target?> cache = new();

    public static Target? Find(Type component, AnimationEvent e) =>
        cache.GetOrAdd((component, e.Method, e.HasArgument, e.Argument?.GetType()), static key =>
        {
            var method = key.HasArgument
                ? MethodCache.FindAccepting(key.Component, key.Name, key.ArgumentType)
                : MethodCache.FindParameterless(key.Component, key.Name);
            return method is null ? null : new Target(method, method.GetParameters().Length == 1);
        });
}
