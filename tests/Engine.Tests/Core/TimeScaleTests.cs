/*
 * Checks how the engine's clock drives coroutine waits, delayed and repeated calls, delayed
 * removal and movement by frame. Components are created inside host.Load, where their OnCreated
 * starts the routines or timers; the host is then stepped in frames of a known length and the
 * fields the components filled are read. Scaled and real time are told apart by setting TimeScale
 * after loading and before the first step.
 */
using System.Collections;
using System.Numerics;

namespace BeatRider.Engine.Tests;

public class TimeScaleTests
{
    sealed class Waiter : Component
    {
        public bool ScaledDone, RealDone, Called;
        public float Moved;
        protected override void OnCreated()
        {
            StartRoutine(Scaled());
            StartRoutine(Real());
            Invoke(nameof(Call), 0.5f);
        }
        IEnumerator Scaled() { yield return new WaitForSeconds(1); ScaledDone = true; }
        IEnumerator Real() { yield return new WaitForRealSeconds(1); RealDone = true; }
        void Call() => Called = true;
        protected override void OnFrame()
        {
            Transform.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
            Moved = Transform.LocalPosition.X;
        }
    }

    [Fact]
    public void At_time_scale_zero_scaled_things_stand_still_while_real_time_waits_end_on_time()
    {
        var host = new HeadlessHost();
        Waiter w = null!;
        SceneObject doomed = null!, body = null!;
        host.Load(rt =>
        {
            w = rt.Create("W").AddComponent<Waiter>();
            doomed = rt.Create("Doomed");
            body = rt.Create("Body");
            body.AddComponent<BoxCollider>();
            body.AddComponent<RigidBody>();
        });
        host.Runtime.Time.TimeScale = 0;
        host.Runtime.Remove(doomed, 0.25f);

        // A full second of frames passes while scaled time gains nothing, so only the real-time
        // wait can end; the 0.25 s removal and the 0.5 s call stay pending.
        host.StepSeconds(1.0);

        Assert.True(w.RealDone);
        Assert.False(w.ScaledDone);
        Assert.False(w.Called);
        Assert.Equal(0f, w.Moved);
        Assert.False(doomed.IsRemoved);
        Assert.Equal(Vector3.Zero, body.Position);

        host.Runtime.Time.TimeScale = 1;
        host.StepSeconds(1.0);
        Assert.True(w.ScaledDone && w.Called && doomed.IsRemoved);
        Assert.True(body.Position.Y < -1, "gravity acts again once time runs");
    }

    [Fact]
    public void Delayed_removal_happens_at_the_end_of_the_frame_it_falls_due()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        SceneObject target = null!;
        host.Load(rt => target = rt.Create("Target"));
        host.Runtime.Remove(target, 0.25f);
        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and removes
        // the object.
        host.Step(2);
        Assert.False(target.IsRemoved);
        host.Step();
        Assert.True(target.IsRemoved);
        Assert.Null(host.Runtime.FindByName("Target"));
    }

    sealed class Repeater : Component
    {
        public int Count;
        protected override void OnCreated() => InvokeRepeating(nameof(Tick), 0.02f, 0.02f);
        public void Tick() => Count++;
    }

    [Fact]
    public void Repeated_calls_keep_their_rate_when_frames_are_longer_than_the_rate()
    {
        var host = new HeadlessHost(frameSeconds: 1f / 30f);
        Repeater r = null!;
        host.Load(rt => r = rt.Create("R").AddComponent<Repeater>());
        host.StepSeconds(1.0);
        // One second at 0.02 s is 50 calls from only 30 frames, so some frames must make two.
        // Rounding may leave the last call just outside, hence 49.
        Assert.InRange(r.Count, 49, 50);
        r.CancelInvoke(nameof(Repeater.Tick));
        host.StepSeconds(0.5);
        Assert.InRange(r.Count, 49, 50);
    }

    sealed class Typist : Component
    {
        public int Typed;
        public double DoneAt = -1;
        protected override void OnCreated() => StartRoutine(Type());
        IEnumerator Type()
        {
            // The same wait object is yielded 100 times, so each yield has to begin a new wait.
            var step = new WaitForRealSeconds(0.03f);
            for (int i = 0; i < 100; i++) { Typed++; yield return step; }
            DoneAt = Time.UnscaledTimeAsDouble;
        }
    }

    [Fact]
    public void Waits_in_a_row_keep_their_pace_whatever_the_frame_rate()
    {
        var host = new HeadlessHost(frameSeconds: 1f / 60f);
        Typist t = null!;
        host.Load(rt => t = rt.Create("T").AddComponent<Typist>());
        host.Runtime.Time.TimeScale = 0;
        host.StepSeconds(1.5);
        // Counting comes before waiting, so 50 finished waits give 51. Were each wait rounded up
        // to two whole frames, only about 46 would be reached.
        Assert.InRange(t.Typed, 50, 51);
        host.StepSeconds(2);
        // 100 waits of 0.03 s end at 3.0 s, seen at most one frame later; the 1e-6 absorbs
        // rounding.
        Assert.InRange(t.DoneAt, 3.0, 3.0 + 1 / 60.0 + 1e-6);
    }
}
