/*
 * Pins down the order of steps within a frame by having components write each call, with its frame
 * number, into a list that is compared whole. The shared Scene method builds a trigger and a
 * distant mover; tests move the mover or start a routine between frames and read the list
 * afterwards. Further tests cover steps that throw and components that are enabled late. Frame
 * numbers in the expected lists count from 1, the first Step after the load.
 */
using System.Collections;
using System.Numerics;

namespace BeatRider.Engine.Tests;

public class FrameOrderTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public bool StartWaitingRoutine;
        Routine? waiter;

        protected override void OnCreated() => Events.Add("created");
        protected override void OnFirstFrame() => Events.Add("first");
        protected override void OnFrame()
        {
            Events.Add($"frame{Time.FrameCount}");
            if (StartWaitingRoutine)
            {
                // Cleared before the routine starts, so one request starts one routine and later
                // frames add no more.
                StartWaitingRoutine = false;
                waiter = StartRoutine(WaitOneFrame());
            }
        }
        protected override void OnAfterFrame() => Events.Add($"after{Time.FrameCount}");
        protected override void OnTriggerEntered(BoxCollider other) => Events.Add($"entered{Time.FrameCount}:{other.Tag}");
        protected override void OnTriggerLeft(BoxCollider other) => Events.Add($"left{Time.FrameCount}:{other.Tag}");

        IEnumerator WaitOneFrame()
        {
            // Runs inside StartRoutine, up to the first yield, so it is written during the frame
            // step that started the routine.
            Events.Add($"begun{Time.FrameCount}");
            yield return null;
            Events.Add($"resumed{Time.FrameCount}");
        }
    }

    /// <summary>
    /// The watcher stands at the origin and the mover at x 10, apart at first, so no trigger event
    /// appears until a test moves the mover.
    /// </summary>
    static (HeadlessHost Host, Recorder Recorder, SceneObject Mover) Scene()
    {
        var host = new HeadlessHost();
        Recorder rec = null!;
        SceneObject mover = null!;
        host.Load(rt =>
        {
            var a = rt.Create("Watcher");
            a.AddComponent<BoxCollider>().IsTrigger = true;
            rec = a.AddComponent<Recorder>();
            mover = rt.Create("Mover");
            mover.Tag = "HitLine";
            mover.AddComponent<BoxCollider>();
            mover.Position = new Vector3(10, 0, 0);
        });
        return (host, rec, mover);
    }

    [Fact]
    public void Routine_waiting_one_frame_resumes_after_next_frames_steps_and_before_its_after_steps()
    {
        var (host, rec, _) = Scene();
        host.Step();
        // Set after frame 1, so frame 2 starts the routine: begun2 falls between frame2 and
        // after2, and the rest of it runs in frame 3, after frame3 and before after3.
        rec.StartWaitingRoutine = true;
        host.Step(2);

        var e = rec.Events;
        Assert.Equal(["created", "first", "frame1", "after1", "frame2", "begun2", "after2", "frame3", "resumed3", "after3"], e);
    }

    [Fact]
    public void Trigger_entered_in_physics_is_seen_before_that_frames_steps()
    {
        var (host, rec, mover) = Scene();
        host.Step();
        // Moved between frames, so the physics of frame 2 finds the overlap and entered2 comes
        // before frame2. Moving it away again gives left3 before frame3 in the same way.
        mover.Position = Vector3.Zero;
        host.Step();
        mover.Position = new Vector3(10, 0, 0);
        host.Step();

        Assert.Equal(["created", "first", "frame1", "after1", "entered2:HitLine", "frame2", "after2", "left3:HitLine", "frame3", "after3"], rec.Events);
    }

    /// <summary>Brings the mover onto the watcher before the physics of the frame it is told to.</summary>
    sealed class Placer : Component
    {
        public SceneObject Mover = null!;
        public int Frames;
        /// <summary>
        /// Matches no frame until a test sets it, as frames count up from 1 here.
        /// </summary>
        public long PlaceAt = -1;
        protected override void OnBeforePhysics()
        {
            Frames++;
            // Moves the mover just ahead of the physics of this frame, so the overlap is found in
            // the same frame and not in the next.
            if (Time.FrameCount == PlaceAt) Mover.Position = Vector3.Zero;
        }
    }

    [Fact]
    public void Before_physics_steps_come_from_the_second_frame_on_and_what_they_move_meets_in_that_frames_physics()
    {
        var (host, rec, mover) = Scene();
        var placer = host.Runtime.Create("Placer").AddComponent<Placer>();
        (placer.Mover, placer.PlaceAt) = (mover, 3);
        host.Step(3);

        // Three frames give two calls, as the first frame has none. The move in frame 3 still
        // yields entered3 ahead of frame3.
        Assert.Equal(2, placer.Frames);
        Assert.Equal(["created", "first", "frame1", "after1", "frame2", "after2", "entered3:HitLine", "frame3", "after3"], rec.Events);
    }

    sealed class Thrower : Component
    {
        public int Frames;
        protected override void OnFrame()
        {
            // Counted before the throw, so the count shows that the step is called again in later
            // frames although it failed.
            Frames++;
            throw new InvalidOperationException("boom in step");
        }
    }

    sealed class FailingRoutine : Component
    {
        public bool After;
        protected override void OnCreated() => StartRoutine(Fail());
        IEnumerator Fail()
        {
            // Waits a frame first, so the exception arises when the routine is resumed and not
            // inside the StartRoutine call in OnCreated.
            yield return null;
            throw new InvalidOperationException("boom in routine");
#pragma warning disable CS0162
            After = true;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void Failure_in_a_step_or_routine_is_logged_with_its_stack_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        Thrower thrower = null!;
        host.Load(rt =>
        {
            thrower = rt.Create("T").AddComponent<Thrower>();
            rt.Create("R").AddComponent<FailingRoutine>();
        });
        // Three frames give three step failures, one for each call, but one routine failure: a
        // routine that threw is not resumed.
        host.Step(3);

        Assert.Equal(3, thrower.Frames);
        var errors = host.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(3, errors.Count(t => t.Contains("boom in step") && t.Contains(nameof(Thrower.Frames)) is false && t.Contains("at ")));
        Assert.Single(errors, t => t.Contains("boom in routine") && t.Contains("at "));
    }
}

/// <summary>A component created disabled waits for its first frame until it is enabled, however it comes to be enabled.</summary>
public class DisabledFirstFrameTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected override void OnFirstFrame() => Events.Add($"first{Time.FrameCount}");
        protected override void OnFrame() => Events.Add($"frame{Time.FrameCount}");
    }

    /// <summary>Enables its target in its own frame step of the given frame.</summary>
    sealed class Enabler : Component
    {
        public Component Target = null!;
        public long At;
        protected override void OnFrame()
        {
            // Sets Enabled while the frame steps of that frame are under way, so the target's
            // first frame falls in the next frame: enabled in frame 3, it starts in frame 4.
            if (Time.FrameCount == At) Target.Enabled = true;
        }
    }

    /// <summary>
    /// The routes by which a disabled component comes to be enabled. Each is arranged so that three
    /// frames have passed before the first one it may run in, which lets them share one expected
    /// list.
    /// </summary>
    public enum Way { BetweenFrames, InAnotherFrameStep, AfterItsObjectWasSwitchedOffAndOn, AsARenewedCopy }

    [Theory]
    [InlineData(Way.BetweenFrames)]
    [InlineData(Way.InAnotherFrameStep)]
    [InlineData(Way.AfterItsObjectWasSwitchedOffAndOn)]
    [InlineData(Way.AsARenewedCopy)]
    public void First_frame_comes_on_the_frame_after_it_is_enabled(Way way)
    {
        var host = new HeadlessHost();
        SceneObject template = new("Waiter") { ReuseCopies = true };
        // The copy takes the disabled state from the template, so a renewed copy is disabled again
        // without the test setting it.
        template.AddComponent<Recorder>().Enabled = false;
        Recorder rec = null!;
        host.Load(rt =>
        {
            var o = way == Way.AsARenewedCopy ? rt.Instantiate(template, Vector3.Zero, 0) : rt.Create("Waiter");
            // The copied object already has its recorder; the plainly created one has none and
            // gets it here.
            rec = o.GetComponent<Recorder>() ?? o.AddComponent<Recorder>();
            rec.Enabled = false;
            if (way == Way.InAnotherFrameStep)
            {
                var enabler = rt.Create("Enabler").AddComponent<Enabler>();
                (enabler.Target, enabler.At) = (rec, 3);
            }
        });
        if (way == Way.AsARenewedCopy)
        {
            // Parked unstarted and handed out again: the renewed copy still waits for its enabling.
            host.Runtime.Remove(rec.Owner);
            // This one frame parks the copy and the two below run with it renewed, making three in
            // all, the same as the other ways.
            host.Step();
            rec = host.Runtime.Instantiate(template, Vector3.Zero, 0).GetComponent<Recorder>()!;
            rec.Events.Clear();
            host.Step(2);
        }
        else host.Step(3);
        if (way == Way.AfterItsObjectWasSwitchedOffAndOn)
        {
            rec.Owner.SetActive(false);
            // Switching the object on leaves the component itself disabled; it is enabled only by
            // the line below.
            rec.Owner.SetActive(true);
        }
        if (way != Way.InAnotherFrameStep) rec.Enabled = true;
        host.Step(2);

        // The first-frame step comes once, in frame 4, directly before the frame step of that same
        // frame. An earlier entry would mean that the component ran while disabled.
        Assert.Equal(["first4", "frame4", "frame5"], rec.Events);
    }
}
