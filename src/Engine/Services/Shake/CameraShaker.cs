using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Sums every running shake into one camera offset. The game shares <see cref="Instance"/>;
/// a camera applies <see cref="PositionOffset"/> and <see cref="RotationOffset"/> each frame.
/// Seeded, so the same shakes with the same frame times give the same offsets.
/// </summary>
public sealed class CameraShaker
{
    public static CameraShaker Instance { get; } = new(seed: 1);

    readonly List<ShakeInstance> shakes = new();
    readonly Stack<ShakeInstance> finished = new();
    readonly SmoothNoise noise;
    readonly Random random;
    long lastFrame = -1;
    int instances;

    public CameraShaker(int seed)
    {
        noise = new SmoothNoise(seed);
        random = new Random(seed);
    }

    /// <summary>The shakes still running, oldest first.</summary>
    public IReadOnlyList<ShakeInstance> Shakes => shakes;

    /// <summary>Sum of the shakes' position offsets after the last <see cref="Update"/>.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>Sum of the shakes' rotation offsets in degrees after the last <see cref="Update"/>.</summary>
    public Vector3 RotationOffset { get; private set; }

    /// <summary>
    /// Starts a shake that strengthens over <paramref name="fadeInTime"/> seconds, then fades out
    /// over <paramref name="fadeOutTime"/>. Adjust its influences on the returned instance; once
    /// finished it is handed out again (a shake on every missed note allocates nothing), so keep
    /// it no longer than it runs.
    /// </summary>
    public ShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!finished.TryPop(out var shake))
        {
            shake = new ShakeInstance(noise);
            // Room for every instance there is, so a frame in which they all finish allocates nothing.
            finished.EnsureCapacity(++instances);
        }
        shake.Start(random, magnitude, roughness, fadeInTime, fadeOutTime);
        shakes.Add(shake);
        return shake;
    }

    /// <summary>Ends every shake at once; the camera is back at rest from the next update on.</summary>
    public void StopAll()
    {
        shakes.Clear();
        PositionOffset = RotationOffset = Vector3.Zero;
    }

    /// <summary>
    /// <see cref="Update"/> once per frame number: every camera that applies the shake may call
    /// it, and the shakes still advance only once a frame.
    /// </summary>
    public void UpdateForFrame(long frameNumber, float deltaTime)
    {
        if (frameNumber == lastFrame) return;
        lastFrame = frameNumber;
        Update(deltaTime);
    }

    /// <summary>Advances every shake, drops the finished ones and sums the rest.</summary>
    public void Update(float deltaTime)
    {
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        int kept = 0;
        // Compacts in place: no allocation however many shakes end this frame.
        for (int i = 0; i < shakes.Count; i++)
        {
            var shake = shakes[i];
            shake.Advance(deltaTime);
            if (shake.IsFinished)
            {
                finished.Push(shake);
                continue;
            }
            position += shake.PositionOffset;
            rotation += shake.RotationOffset;
            shakes[kept++] = shake;
        }
        shakes.RemoveRange(kept, shakes.Count - kept);
        PositionOffset = position;
        RotationOffset = rotation;
    }
}
