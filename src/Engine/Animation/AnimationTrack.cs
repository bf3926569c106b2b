using System.Numerics;

namespace BeatRider.Engine;

/// <summary>What a track of a clip animates.</summary>
public enum AnimatedProperty { SpriteFrame, LocalPosition, LocalScale, Color, Alpha, Active }

/// <summary>
/// One animated property of the animator's object or of a descendant, found by a relative path
/// of names ("" for the object itself, "Panel/Title" for a grandchild). Immutable: clips are
/// shared by every animator that plays them, so each animator binds the track to its own target.
/// </summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>What the target object must have, for the message when it lacks it.</summary>
    internal abstract string Needs { get; }

    /// <summary>The thing on the object that this track drives; null when the object has none.</summary>
    internal abstract object? Bind(SceneObject target);

    /// <summary>Sets the value at a time in the clip on a target that <see cref="Bind"/> returned.</summary>
    internal abstract void Apply(object target, float time);

    internal static AnimationTrack Sprites(string path, (float, Sprite?)[] keys) =>
        new PropertyTrack<ISpriteDisplay, Sprite?>(path, AnimatedProperty.SpriteFrame, "sprite renderer or sprite display",
            new Curve<Sprite?>(keys, blend: null), RendererSpriteDisplay.Of, static (d, s) => d.Sprite = s);

    internal static AnimationTrack LocalPosition(string path, (float, Vector3)[] keys) =>
        new PropertyTrack<Transform, Vector3>(path, AnimatedProperty.LocalPosition, "transform",
            new Curve<Vector3>(keys, Vector3.Lerp), static o => o.Transform, static (t, v) => t.LocalPosition = v);

    internal static AnimationTrack LocalScale(string path, (float, Vector3)[] keys) =>
        new PropertyTrack<Transform, Vector3>(path, AnimatedProperty.LocalScale, "transform",
            new Curve<Vector3>(keys, Vector3.Lerp), static o => o.Transform, static (t, v) => t.LocalScale = v);

    internal static AnimationTrack Color(string path, (float, Color)[] keys) =>
        new PropertyTrack<IColored, Color>(path, AnimatedProperty.Color, "coloured component",
            new Curve<Color>(keys, Engine.Color.Lerp), static o => o.GetComponent<IColored>(), static (c, v) => c.Color = v);

    internal static AnimationTrack Alpha(string path, (float, float)[] keys) =>
        new PropertyTrack<IColored, float>(path, AnimatedProperty.Alpha, "coloured component",
            new Curve<float>(keys, float.Lerp), static o => o.GetComponent<IColored>(), static (c, a) => c.Color = c.Color.WithAlpha(a));

    internal static AnimationTrack Active(string path, (float, bool)[] keys) =>
        new PropertyTrack<SceneObject, bool>(path, AnimatedProperty.Active, "object",
            new Curve<bool>(keys, blend: null), static o => o, static (o, on) => o.SetActive(on));
}

/// <summary>A track that reads a curve and writes the value into one kind of target.</summary>
internal sealed class PropertyTrack<TTarget, TValue>(
    string path,
    AnimatedProperty property,
    string needs,
    Curve<TValue> curve,
    Func<SceneObject, TTarget?> find,
    Action<TTarget, TValue> set) : AnimationTrack(path, property)
    where TTarget : class
{
    internal override string Needs => needs;

    internal override object? Bind(SceneObject target) => find(target);

    internal override void Apply(object target, float time) => set((TTarget)target, curve.Evaluate(time));
}
