/*
 * Moves or restyles the demo's objects frame by frame. Positions are computed from a fixed base
 * and a time, not added up, so they do not drift. Three of the components meet in the rider: Sway
 * moves the camera, Follow carries the rider along, and RiderControls, on the rider's child, hops
 * and turns it by the resulting movement.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.App.Demo;

/// <summary>Swings its object from side to side around where it started.</summary>
sealed class Sway : Component
{
    public float Distance = 1;
    public float CyclesPerSecond = 0.1f;
    Vector3 home;

    protected override void OnFirstFrame() => home = Transform.LocalPosition;

    protected override void OnFrame() =>
        Transform.LocalPosition = home + new Vector3(MathF.Sin(Time.Time * CyclesPerSecond * MathF.Tau) * Distance, 0, 0);
}

/// <summary>Turns and bobs its object.</summary>
sealed class Spin : Component
{
    public float DegreesPerSecond = 90;
    public float BobHeight = 0.3f;
    Vector3 home;

    protected override void OnFirstFrame() => home = Transform.LocalPosition;

    protected override void OnFrame()
    {
        Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
        // home.X shifts the phase, so notes side by side bob out of step.
        Transform.LocalPosition = home + new Vector3(0, MathF.Sin(Time.Time * 2 + home.X) * BobHeight, 0);
    }
}

/// <summary>Keeps its object at a fixed offset from another one (here: the camera).</summary>
sealed class Follow : Component
{
    public SceneObject? Target;
    public Vector3 Offset;

    /// <summary>
    /// Runs after OnFrame, so the target has already made this frame's move and the object does not
    /// trail it.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (Target is not null) Transform.Position = Target.Transform.Position + Offset;
    }
}

/// <summary>Flashes its sprite white for a moment on every beat.</summary>
sealed class BeatFlash : Component
{
    static readonly Material Flash = new("FlashWhite", flashWhite: true);
    public float SecondsPerBeat = 0.5f;
    SpriteRenderer? sprite;

    protected override void OnCreated() => sprite = Owner.GetComponent<SpriteRenderer>();

    protected override void OnFrame()
    {
        if (sprite is null) return;
        // The share of the beat that has passed: at 1.3 s with 0.5 s beats, 0.3 / 0.5 = 0.6, so no
        // flash. A flash lasts 0.15 * 0.5 = 0.075 s.
        float phase = Time.Time % SecondsPerBeat / SecondsPerBeat;
        sprite.Material = phase < 0.15f ? Flash : Material.Default;
    }
}

/// <summary>Hops on Space and faces the way it moves.</summary>
sealed class RiderControls : Component
{
    const float HopSeconds = 0.5f;
    public float HopHeight = 1;
    /// <summary>
    /// Starts as a finished hop, so the rider stands still until Space.
    /// </summary>
    float hopTime = HopSeconds;
    float lastX;
    SpriteRenderer? sprite;

    protected override void OnCreated() => sprite = Owner.GetComponent<SpriteRenderer>();

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            hopTime = 0;
            Log.Info("demo: Space pressed, the rider hops");
        }
        hopTime = MathF.Min(hopTime + Time.DeltaTime, HopSeconds);
        float t = hopTime / HopSeconds;
        // A parabola: 0 at t = 0 and 1, HopHeight at 0.5. Capping hopTime keeps t from passing 1,
        // where the height would turn negative.
        Transform.LocalPosition = new Vector3(0, 4 * HopHeight * t * (1 - t), 0);

        float x = Transform.Position.X;
        // Tiny moves leave the facing as it was, so it does not flicker.
        if (sprite is not null && MathF.Abs(x - lastX) > 1e-4f) sprite.FlipX = x < lastX;
        lastX = x;
    }
}
