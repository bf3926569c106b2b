/*
 * Checks CameraShaker by stepping it in fixed frames of 1/64 s and reading its summed offsets and
 * the strength of single shakes. The tests cover the fade curve, the limits set by magnitude and
 * influence, the effect of roughness and seed, and the reuse of finished shakes without
 * allocation. Seeds are fixed, so each run sees the same motion. Step advances a shaker by whole
 * frames, and MeanChangePerFrame measures how fast its rotation changes.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

public sealed class CameraShakerTests
{
    const float Frame = 1f / 64; // exact in binary, so fade boundaries land on whole frames

    [Fact]
    public void Shake_rises_over_the_fade_in_then_fades_to_nothing()
    {
        var shaker = new CameraShaker(seed: 7);
        var shake = shaker.ShakeOnce(magnitude: 4, roughness: 10, fadeInTime: 0.25f, fadeOutTime: 0.5f);
        shake.PositionInfluence = Vector3.One;
        float largest = 0;

        // 8 frames are 0.125 s, half of the 0.25 s fade-in, so the strength is 0.5; 8 more
        // complete it at 1.
        Step(shaker, 8);
        Assert.Equal(0.5f, shake.Strength, 4);
        Step(shaker, 8);
        Assert.Equal(1f, shake.Strength, 4);
        // 16 + 31 = 47 frames, one short of the 48 that make up 0.75 s, so the shake must still be
        // listed afterwards.
        for (int i = 0; i < 31; i++)
        {
            shaker.Update(Frame);
            largest = MathF.Max(largest, shaker.PositionOffset.Length());
        }
        Assert.True(largest > 0.1f, "the shake should move the camera while it runs");
        Assert.NotEmpty(shaker.Shakes);

        shaker.Update(Frame); // 0.75 s: fade-in plus fade-out are over

        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        Assert.Equal(Vector3.Zero, shaker.RotationOffset);
        Assert.Empty(shaker.Shakes);
    }

    [Fact]
    public void Zero_influence_axes_never_move_and_others_stay_within_the_magnitude()
    {
        var shaker = new CameraShaker(seed: 3);
        var shake = shaker.ShakeOnce(magnitude: 2, roughness: 8, fadeInTime: 0.1f, fadeOutTime: 2f);
        shake.PositionInfluence = new Vector3(1, 0, 0);
        shake.RotationInfluence = new Vector3(0, 0, 3);
        var reached = Vector3.Zero;

        // 140 frames are about 2.19 s, longer than the 2.1 s of both fades, so the limits are
        // checked up to and past the end of the shake.
        for (int i = 0; i < 140; i++)
        {
            shaker.Update(Frame);
            var (position, rotation) = (shaker.PositionOffset, shaker.RotationOffset);
            Assert.Equal((0f, 0f), (position.Y, position.Z));
            Assert.Equal((0f, 0f), (rotation.X, rotation.Y));
            // The bound on an axis is magnitude times influence: 2 * 1 for position X, 2 * 3 for
            // rotation Z.
            Assert.InRange(MathF.Abs(position.X), 0, 2 * 1);
            Assert.InRange(MathF.Abs(rotation.Z), 0, 2 * 3);
            // Keeps the peak of each axis, because a shaker that never moved would satisfy the
            // range checks too.
            reached = Vector3.Max(reached, new Vector3(MathF.Abs(position.X), 0, MathF.Abs(rotation.Z)));
        }
        Assert.True(reached.X > 0.1f && reached.Z > 0.3f, $"influenced axes should move, reached {reached}");
    }

    [Fact]
    public void Rougher_shakes_change_faster()
    {
        Assert.True(MeanChangePerFrame(roughness: 20) > 3 * MeanChangePerFrame(roughness: 1));
    }

    [Fact]
    public void Same_seed_and_frames_give_the_same_offsets()
    {
        var first = new CameraShaker(seed: 11);
        var second = new CameraShaker(seed: 11);
        // A different seed must give a different result; without it, a shaker that ignored its
        // seed would pass.
        var other = new CameraShaker(seed: 12);
        foreach (var shaker in new[] { first, second, other })
        {
            shaker.ShakeOnce(3, 6, 0.1f, 1f);
            Step(shaker, 20);
        }

        Assert.Equal(first.RotationOffset, second.RotationOffset);
        Assert.NotEqual(first.RotationOffset, other.RotationOffset);
    }

    [Fact]
    public void Updating_allocates_nothing_even_while_shakes_finish_and_new_ones_start()
    {
        var shaker = new CameraShaker(seed: 5);
        shaker.Update(Frame); // first call compiles the method
        // Fade-outs run from 0.05 s to about 0.66 s, so the shakes end in different frames, yet
        // all within the 64 frames (1 s) stepped below. Starting them may allocate, which is why
        // the count is taken afterwards.
        for (int i = 0; i < 40; i++) shaker.ShakeOnce(1, 5, 0, 0.05f + i * Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(shaker, 64);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(shaker.Shakes);
        Assert.Equal(0, allocated);

        // The finished ones are handed out again, each starting afresh.
        before = GC.GetAllocatedBytesForCurrentThread();
        // 39 here and one below make 40, as many as have finished, so each request can be met by a
        // reused instance.
        for (int i = 0; i < 39; i++) shaker.ShakeOnce(2, 5, fadeInTime: 0.5f, fadeOutTime: 1).PositionInfluence = Vector3.One;
        var again = shaker.ShakeOnce(2, 5, fadeInTime: 0.5f, fadeOutTime: 1);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal((0f, ShakeInstance.DefaultPositionInfluence, 0.5f), (again.Strength, again.PositionInfluence, again.FadeInTime));
        // 16 frames are 0.25 s, half of the new 0.5 s fade-in, so the reused shake counts its time
        // from zero again.
        Step(shaker, 16);
        Assert.Equal(0.5f, again.Strength, 4);
    }

    static float MeanChangePerFrame(float roughness)
    {
        var shaker = new CameraShaker(seed: 9);
        // With no fade-in and a fade-out of 100 s, the strength hardly changes over the 256 frames
        // (4 s) measured, so the result reflects roughness and not fading.
        var shake = shaker.ShakeOnce(magnitude: 1, roughness, fadeInTime: 0, fadeOutTime: 100);
        shake.RotationInfluence = Vector3.One;
        float total = 0;
        var last = Vector3.Zero;
        for (int i = 0; i < 256; i++)
        {
            shaker.Update(Frame);
            total += Vector3.Distance(shaker.RotationOffset, last);
            last = shaker.RotationOffset;
        }
        return total / 256;
    }

    static void Step(CameraShaker shaker, int frames)
    {
        for (int i = 0; i < frames; i++) shaker.Update(Frame);
    }
}
