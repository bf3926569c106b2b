namespace BeatRider.Engine;

/// <summary>
/// One call a scene binds to a control or an event: a method of a component, by name, with a
/// fixed argument or the value the event carries (a slider's value, say).
/// </summary>
public sealed class SceneAction(Component target, string method, object? argument = null, bool passEventValue = false) : ISceneCopyable
{
    public Component Target { get; } = target;
    public string Method { get; } = method;
    public object? Argument { get; } = argument;
    public bool PassEventValue { get; } = passEventValue;

    public object CopyFor(Func<object?, object?> remap) =>
        new SceneAction((Component)remap(Target)!, Method, Argument, PassEventValue);

    internal void Invoke(object? eventValue)
    {
        var arg = PassEventValue ? eventValue : Argument;
        var method = MethodCache.FindAccepting(Target.GetType(), Method, arg?.GetType());
        if (method is null)
        {
            Target.Owner.Runtime?.Log.Error($"{Target.GetType().Name} has no method '{Method}' for a scene action");
            return;
        }
        method.Invoke(Target, method.GetParameters().Length == 0 ? null : [arg]);
    }
}

/// <summary>
/// The actions a control runs (a button's click, a slider's change, a dialogue's yes): calls
/// bound in the scene, which copies of a template remap, and listeners added by code at run time.
/// A failing action is logged and the others still run.
/// </summary>
public sealed class SceneEvent : ISceneCopyable
{
    readonly List<SceneAction> calls = new();
    readonly List<Action<object?>> listeners = new();

    public int Count => calls.Count + listeners.Count;

    public IReadOnlyList<SceneAction> Calls => calls;

    public SceneEvent AddCall(Component target, string method, object? argument = null)
    {
        calls.Add(new SceneAction(target, method, argument));
        return this;
    }

    /// <summary>Binds a method that receives the event's value (for example a slider's new value).</summary>
    public SceneEvent AddValueCall(Component target, string method)
    {
        calls.Add(new SceneAction(target, method, passEventValue: true));
        return this;
    }

    public void AddListener(Action listener) => listeners.Add(_ => listener());

    public void AddListener(Action<object?> listener) => listeners.Add(listener);

    public void Invoke(object? value = null)
    {
        foreach (var call in calls.ToArray())
            Run(call.Target.Owner.Runtime?.Log, () => call.Invoke(value), call.Method);
        foreach (var listener in listeners.ToArray())
            Run(null, () => listener(value), "listener");
    }

    static void Run(Log? log, Action action, string what)
    {
        try { action(); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e;
            if (log is null) throw;
            log.Exception($"scene action '{what}' failed", inner);
        }
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var copy = new SceneEvent();
        foreach (var call in calls) copy.calls.Add((SceneAction)call.CopyFor(remap));
        return copy;
    }
}
