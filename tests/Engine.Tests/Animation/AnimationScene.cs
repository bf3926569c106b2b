using System.Numerics;

namespace BeatRider.Engine.Tests;

/// <summary>Small scenes for the animation tests: an object "Hero" with a sprite renderer, an event recorder and an animator.</summary>
internal static class AnimationScene
{
    // A power of two, so that frame times add up exactly.
    public const float Frame = 0.125f;

    public static (HeadlessHost Host, Animator Animator, SceneObject Hero) Create(
        AnimatorDefinition definition, Action<SceneObject>? build = null, float frameSeconds = Frame)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        host.Runtime.Log.WriteToConsole = false;
        Animator animator = null!;
        SceneObject hero = null!;
        host.Load(rt =>
        {
            hero = rt.Create("Hero");
            hero.AddComponent<SpriteRenderer>();
            hero.AddComponent<EventRecorder>();
            build?.Invoke(hero);
            animator = hero.AddComponent<Animator>();
            animator.Definition = definition;
        });
        return (host, animator, hero);
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPosition: false);
        return child;
    }

    /// <summary>Moves the object from the origin to (10, 0, 0) over the clip.</summary>
    public static AnimationClip Slide(string name, float length = 1, bool loop = false) =>
        new AnimationClip.Builder(name, length, loop).Position("", (0, Vector3.Zero), (length, new Vector3(10, 0, 0))).Build();

    public static AnimationClip Still(string name) => new AnimationClip.Builder(name, 1, loop: true).Build();

    public static Sprite Sprite(string name) => new(Texture.Solid(1, 1, Color.White), name);
}

/// <summary>Writes down the animation events it receives.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<string> Calls = new();

    public void Beat() => Calls.Add("Beat");
    public void Half() => Calls.Add("Half");
    public void A() => Calls.Add("A");
    public void B() => Calls.Add("B");
    public void Landed() => Calls.Add("Landed");
    public void Ping() => Calls.Add("Ping");
    public void TakeFloat(float value) => Calls.Add($"float {value}");
    public void TakeInt(int value) => Calls.Add($"int {value}");
    public void TakeText(string value) => Calls.Add($"text {value}");
    public void TakeThing(object value) => Calls.Add($"thing {value}");
}
