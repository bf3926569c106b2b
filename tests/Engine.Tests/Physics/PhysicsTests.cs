/*
 * Runs small scenes in a HeadlessHost and checks trigger, contact, force and layer behaviour of
 * the physics world. Scenes are built inside Load, mostly through Box, and components such as
 * Counter and Recorder note the callbacks that later steps bring. The crowd tests build the same
 * scene in two hosts, one with AllPairs set, and require both to agree after the same changes. All
 * random values are drawn from a fixed seed before the hosts are touched, because a draw made
 * separately for each host would make the scenes differ.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Tallies callbacks on its own object, so a test can tell "once" from "again on each step".
    /// LastNormal holds just the latest contact's normal.
    /// </summary>
    sealed class Counter : Component
    {
        public int Entered, Left, Contacts;
        public Vector2 LastNormal;
        protected override void OnTriggerEntered(BoxCollider other) => Entered++;
        protected override void OnTriggerLeft(BoxCollider other) => Left++;
        protected override void OnContactBegun(Contact contact) { Contacts++; LastNormal = contact.Normal; }
    }

    /// <summary>
    /// Without a size the box is 1 by 1, so it reaches 0.5 from its centre; the distances in the
    /// tests below count on that.
    /// </summary>
    static SceneObject Box(Runtime rt, string name, Vector3 at, bool trigger, Vector2? size = null)
    {
        var o = rt.Create(name);
        o.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        box.Size = size ?? Vector2.One;
        return o;
    }

    [Fact]
    public void A_volume_passing_through_a_trigger_enters_and_leaves_exactly_once()
    {
        var host = new HeadlessHost();
        Counter line = null!;
        SceneObject note = null!;
        host.Load(rt =>
        {
            line = Box(rt, "Line", Vector3.Zero, trigger: true, size: new Vector2(0.5f, 4)).AddComponent<Counter>();
            note = Box(rt, "Note", new Vector3(-3, 0, 0), trigger: true);
        });
        // 120 steps of 0.05 carry the note 6 units, from x = -3 to 3. The half widths 0.25 and 0.5
        // add up to 0.75, so the two overlap for some 30 steps in a row, and still just one enter
        // and one leave may be told.
        for (int i = 0; i < 120; i++)
        {
            note.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.Equal((1, 1), (line.Entered, line.Left));
    }

    [Fact]
    public void Removing_an_overlapping_volume_tells_the_other_side_it_left()
    {
        var host = new HeadlessHost();
        Counter line = null!;
        SceneObject note = null!;
        host.Load(rt =>
        {
            line = Box(rt, "Line", Vector3.Zero, trigger: true).AddComponent<Counter>();
            note = Box(rt, "Note", Vector3.Zero, trigger: true);
        });
        // The overlap has to be found by one step before the removal, or there would be nothing to
        // leave.
        host.Step();
        host.Runtime.Remove(note);
        host.Step();
        Assert.Equal((1, 1), (line.Entered, line.Left));
    }

    [Fact]
    public void A_falling_body_lands_on_a_solid_floor_with_one_contact()
    {
        var host = new HeadlessHost();
        SceneObject ball = null!;
        Counter counter = null!;
        host.Load(rt =>
        {
            // Centred at -0.5 and 1 high, the floor has its top at y = 0, so the unit ball comes
            // to rest with its centre near 0.5.
            Box(rt, "Floor", new Vector3(0, -0.5f, 0), trigger: false, size: new Vector2(20, 1));
            ball = Box(rt, "Ball", new Vector3(0, 3, 0), trigger: false);
            ball.AddComponent<RigidBody>();
            counter = ball.AddComponent<Counter>();
        });
        host.StepSeconds(3);
        Assert.Equal(1, counter.Contacts);
        // The normal seen by the ball points up, away from the floor and towards the ball that
        // receives the callback.
        Assert.Equal(new Vector2(0, 1), counter.LastNormal);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0f, ball.GetComponent<RigidBody>()!.Velocity.Y, 3);
    }

    [Fact]
    public void Force_acts_for_one_step_and_impulse_at_once()
    {
        var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(rt =>
        {
            body = rt.Create("B").AddComponent<RigidBody>();
            // With gravity off, the velocity comes from the forces alone.
            body.GravityScale = 0;
        });
        host.Runtime.Time.FixedDeltaTime = 0.01f;
        body.AddForce(new Vector2(100, 0));
        host.Runtime.Physics.Step(0.01f);
        // 100 for 0.01 s gives 1 at the body's default mass. The second step leaves it at 1, which
        // shows that the force was used up by the first and not kept.
        Assert.Equal(1f, body.Velocity.X, 4);
        host.Runtime.Physics.Step(0.01f);
        Assert.Equal(1f, body.Velocity.X, 4);
        body.AddForce(new Vector2(0, 2), ForceMode.Impulse);
        // Read with no step in between: an impulse changes the velocity inside AddForce itself.
        Assert.Equal(2f, body.Velocity.Y, 4);
    }

    [Fact]
    public void Sort_and_sweep_finds_the_same_overlaps_as_testing_every_pair()
    {
        var random = new Random(7);
        var sweep = new HeadlessHost();
        var naive = new HeadlessHost();
        // AllPairs makes this host test every pair, the slow but simple answer that the sweep is
        // measured against.
        naive.Runtime.Physics.AllPairs = true;
        var positions = Enumerable.Range(0, 400).Select(_ => new Vector3(random.NextSingle() * 40, random.NextSingle() * 40, 0)).ToArray();
        foreach (var host in new[] { sweep, naive })
            host.Load(rt => { for (int i = 0; i < positions.Length; i++) Box(rt, $"B{i}", positions[i], trigger: true, size: new Vector2(1.5f, 1.5f)); });
        sweep.Step();
        naive.Step();
        // Two hosts that found nothing would also agree, so a fair number of overlaps is required
        // first.
        Assert.True(sweep.Runtime.Physics.OverlapCount > 50);
        Assert.Equal(naive.Runtime.Physics.OverlapCount, sweep.Runtime.Physics.OverlapCount);
    }

    [Fact]
    public void Volumes_on_layers_that_ignore_each_other_never_meet_and_part_when_told_to()
    {
        const int Notes = 3;
        var host = new HeadlessHost();
        Counter line = null!, first = null!, second = null!;
        host.Load(rt =>
        {
            // All three boxes overlap one another. With the notes' layer ignoring itself, only
            // line-first and line-second remain, which gives 2 overlaps, two enters for the line
            // and one for each note.
            rt.Physics.IgnoreLayers(Notes, Notes);
            line = Box(rt, "Line", Vector3.Zero, trigger: true, size: new Vector2(4, 4)).AddComponent<Counter>();
            first = Box(rt, "First", Vector3.Zero, trigger: true).AddComponent<Counter>();
            second = Box(rt, "Second", new Vector3(0.5f, 0, 0), trigger: true).AddComponent<Counter>();
            first.GetComponent<BoxCollider>()!.Layer = Notes;
            second.GetComponent<BoxCollider>()!.Layer = Notes;
        });
        host.Step(3);
        Assert.Equal((2, 2, 1, 1), (host.Runtime.Physics.OverlapCount, line.Entered, first.Entered, second.Entered));

        // The line's layer stops meeting the notes': both overlaps end, each side told once.
        host.Runtime.Physics.IgnoreLayers(0, Notes);
        host.Step(3);
        Assert.Equal((0, 2, 1, 1), (host.Runtime.Physics.OverlapCount, line.Left, first.Left, second.Left));
        // Valid layers end at LayerCount - 1, and the setter itself refuses the first number past
        // them.
        Assert.Throws<ArgumentOutOfRangeException>(() => first.GetComponent<BoxCollider>()!.Layer = PhysicsWorld.LayerCount);
    }

    /// <summary>
    /// Each array is a flat list of layer pairs to ignore, read two at a time: { 1, 1, 2, 2 } makes
    /// layer 1 ignore itself and layer 2 ignore itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 1, 1, 2, 2 })]
    [InlineData(new[] { 1, 1, 2, 2, 1, 2 })]
    [InlineData(new[] { 0, 0, 1, 1 })]
    public void Sort_and_sweep_with_crowd_layers_finds_what_every_pair_finds_as_volumes_move(int[] ignored)
    {
        var random = new Random(11);
        var hosts = new[] { new HeadlessHost(), new HeadlessHost() };
        hosts[1].Runtime.Physics.AllPairs = true;
        var start = Enumerable.Range(0, 300).Select(_ => new Vector3(random.NextSingle() * 30, random.NextSingle() * 30, 0)).ToArray();
        // Layers 0 to 2 are dealt out once and used by both hosts, so box i has the same place and
        // layer in each.
        var layers = start.Select(_ => random.Next(3)).ToArray();
        var boxes = new List<SceneObject>[2];
        for (int h = 0; h < 2; h++)
        {
            var list = boxes[h] = new List<SceneObject>();
            var rt = hosts[h].Runtime;
            for (int k = 0; k < ignored.Length; k += 2) rt.Physics.IgnoreLayers(ignored[k], ignored[k + 1]);
            hosts[h].Load(r =>
            {
                for (int i = 0; i < start.Length; i++)
                {
                    var o = Box(r, $"B{i}", start[i], trigger: true, size: new Vector2(1.5f, 1.5f));
                    o.GetComponent<BoxCollider>()!.Layer = layers[i];
                    list.Add(o);
                }
            });
        }
        for (int step = 0; step < 6; step++)
        {
            // A few move each step (the rest keep their bounds from the step before), one grows, some
            // leave the sweep and some come back (one leaves and comes back between two steps).
            var moves = Enumerable.Range(0, 40).Select(_ => (random.Next(start.Length), new Vector3(random.NextSingle() * 30, random.NextSingle() * 30, 0))).ToArray();
            var toggles = Enumerable.Range(0, 30).Select(_ => random.Next(start.Length)).ToArray();
            int grows = random.Next(start.Length), blinks = random.Next(start.Length);
            for (int h = 0; h < 2; h++)
            {
                foreach (var (i, to) in moves) boxes[h][i].Position = to;
                boxes[h][grows].GetComponent<BoxCollider>()!.Size = new Vector2(4, 4);
                // An index drawn twice is switched twice and ends as it was; both hosts go through
                // the same list, so they stay alike.
                foreach (int i in toggles) boxes[h][i].SetActive(!boxes[h][i].ActiveSelf);
                boxes[h][blinks].SetActive(!boxes[h][blinks].ActiveSelf);
                boxes[h][blinks].SetActive(!boxes[h][blinks].ActiveSelf);
                hosts[h].Step();
            }
            // Equal volume counts show that both hosts hold the same boxes in play, before their
            // overlaps are compared.
            Assert.Equal(hosts[1].Runtime.Physics.VolumeCount, hosts[0].Runtime.Physics.VolumeCount);
            Assert.True(hosts[0].Runtime.Physics.OverlapCount > 30);
            Assert.Equal(hosts[1].Runtime.Physics.OverlapCount, hosts[0].Runtime.Physics.OverlapCount);
        }
    }

    /// <summary>
    /// Keeps both the history and the present state. Events is one list shared by all recorders of
    /// a host, so it also fixes the order of callbacks between objects; it must be set before the
    /// first step. Inside holds the names of the volumes currently overlapped and relies on names
    /// being unique.
    /// </summary>
    sealed class Recorder : Component
    {
        public List<string> Events = null!;
        public readonly HashSet<string> Inside = new();
        protected override void OnTriggerEntered(BoxCollider other)
        {
            Events.Add($"{Owner.Name}+{other.Owner.Name}");
            Inside.Add(other.Owner.Name);
        }

        protected override void OnTriggerLeft(BoxCollider other)
        {
            Events.Add($"{Owner.Name}-{other.Owner.Name}");
            Inside.Remove(other.Owner.Name);
        }
    }

    [Fact]
    public void A_resting_crowd_meets_what_every_pair_meets_in_the_same_order_as_it_moves_rests_and_changes()
    {
        // The Crowd layer ignores itself. Nothing is ignored for Everything, so a note moved to
        // that layer also meets the other notes.
        const int Crowd = 1, Everything = 2;
        var random = new Random(3);
        var hosts = new[] { new HeadlessHost(), new HeadlessHost() };
        hosts[1].Runtime.Physics.AllPairs = true;
        var logs = new[] { new List<string>(), new List<string>() };
        var tracks = new SceneObject[2];
        var objects = new[] { new List<SceneObject>(), new List<SceneObject>() };
        // Notes lie in four rows at whole heights 0 to 3, and rider i travels along row i. Half
        // heights of 0.25 and 0.4 add up to less than the row distance of 1, so a rider meets only
        // notes of its own row.
        var notes = Enumerable.Range(0, 200).Select(_ => new Vector3(random.NextSingle() * 60, random.Next(4), 0)).ToArray();
        for (int h = 0; h < 2; h++)
        {
            // The lambda captures k, a copy made on each pass, because the h of a for loop is one
            // variable shared by all passes.
            int k = h;
            hosts[h].Runtime.Physics.IgnoreLayers(Crowd, Crowd);
            hosts[h].Load(rt =>
            {
                tracks[k] = rt.Create("Track");
                for (int i = 0; i < notes.Length; i++)
                {
                    var o = Box(rt, $"N{i}", notes[i], trigger: true, size: new Vector2(i % 50 == 0 ? 6 : 0.9f, 0.5f)); // a few too wide to rest
                    // Parented to the track, a note can be carried along later without its own
                    // transform being set, while its drawn world place is kept for now.
                    o.SetParent(tracks[k], keepWorldPosition: true);
                    o.GetComponent<BoxCollider>()!.Layer = Crowd;
                    o.AddComponent<Recorder>().Events = logs[k];
                    objects[k].Add(o);
                }
                for (int i = 0; i < 4; i++)
                {
                    // Riders start left of all notes, at x = -3, -7, -11 and -15, and move at 0.35
                    // to 0.5 a step, so over 150 steps they run through most of the field.
                    var rider = Box(rt, $"R{i}", new Vector3(-3 - 4 * i, i, 0), trigger: true, size: new Vector2(2.5f, 0.8f));
                    rider.AddComponent<Recorder>().Events = logs[k];
                    objects[k].Add(rider);
                }
            });
        }
        int mostResting = 0;
        for (int step = 0; step < 150; step++)
        {
            // The riders move on through notes that mostly rest; now and then a note is moved, resized,
            // switched off and on, made to meet everything and back, and the track under them all moves.
            var moved = (random.Next(notes.Length), new Vector3(random.NextSingle() * 60, random.Next(4), 0));
            int resized = random.Next(notes.Length), toggled = random.Next(notes.Length), relayered = random.Next(notes.Length);
            for (int h = 0; h < 2; h++)
            {
                var list = objects[h];
                for (int i = 0; i < 4; i++) list[notes.Length + i].Position += new Vector3(0.35f + 0.05f * i, 0, 0);
                list[moved.Item1].Position = moved.Item2;
                // The width goes round 0.4, 0.9 and 1.4 as the step number changes.
                list[resized].GetComponent<BoxCollider>()!.Size = new Vector2(0.4f + step % 3 * 0.5f, 0.5f);
                if (step % 4 == 0) list[toggled].SetActive(!list[toggled].ActiveSelf);
                var layer = list[relayered].GetComponent<BoxCollider>()!;
                layer.Layer = layer.Layer == Crowd ? Everything : Crowd;
                // Happens at steps 24, 49 and so on up to 149: six moves of 0.5 each.
                if (step % 25 == 24) tracks[h].Position += new Vector3(0.5f, 0, 0);
                hosts[h].Step();
            }
            // The whole logs are compared, not just counts, so the sweep must report the same
            // events in the same order as the all-pairs host.
            Assert.Equal(logs[1], logs[0]);
            // Changes keep waking notes, so the highest count over the run is kept and checked at
            // the end.
            mostResting = Math.Max(mostResting, hosts[0].Runtime.Physics.RestingCount);
            // And what they hold is what the volumes' places say now.
            var live = objects[0].Where(o => o.ActiveInHierarchy).ToList();
            foreach (var a in live)
            {
                var ba = a.GetComponent<BoxCollider>()!;
                // Worked out from layers and world bounds alone, without asking either physics
                // world, so a mistake shared by both hosts would still show. A pair is left out
                // only when both volumes are on Crowd.
                var expected = live.Where(b => b != a && (ba.Layer != Crowd || b.GetComponent<BoxCollider>()!.Layer != Crowd)
                    && ba.WorldBounds.Overlaps(b.GetComponent<BoxCollider>()!.WorldBounds)).Select(b => b.Name).ToHashSet();
                Assert.True(expected.SetEquals(a.GetComponent<Recorder>()!.Inside), $"step {step}: {a.Name} holds {string.Join(",", a.GetComponent<Recorder>()!.Inside)}, meets {string.Join(",", expected)}");
            }
        }
        // Without this the test could pass with the resting path hardly used.
        Assert.True(mostResting > 100, "most of the crowd rests");
        Assert.True(logs[0].Count > 300);
    }

    [Fact]
    public void A_crowd_at_rest_meets_a_volume_once_its_parent_moves_it_there()
    {
        const int Crowd = 1;
        var host = new HeadlessHost();
        SceneObject track = null!;
        Counter line = null!;
        var notes = new List<Counter>();
        host.Load(rt =>
        {
            rt.Physics.IgnoreLayers(Crowd, Crowd);
            line = Box(rt, "Line", new Vector3(-10, 0, 0), trigger: true, size: new Vector2(0.5f, 0.5f)).AddComponent<Counter>();
            track = rt.Create("Track");
            for (int i = 0; i < 20; i++)
            {
                var o = Box(rt, $"Note{i}", new Vector3(i, 0, 0), trigger: true, size: new Vector2(0.5f, 0.5f));
                o.SetParent(track, keepWorldPosition: true);
                o.GetComponent<BoxCollider>()!.Layer = Crowd;
                notes.Add(o.AddComponent<Counter>());
            }
        });
        // Steps with nothing moving let the crowd come to rest before the track is shifted.
        host.Step(2);
        Assert.Equal(0, host.Runtime.Physics.OverlapCount);

        // Only the track moves: the notes' own transforms are never set, yet note 5 now lies on the line.
        track.Position = new Vector3(-15, 0, 0);
        host.Step();
        // Note 5 goes from x = 5 to -10, onto the line. Its neighbours end 1 unit away, more than
        // the 0.5 that the two half widths add up to, so no other note may enter.
        Assert.Equal((1, 1), (line.Entered, notes[5].Entered));
        Assert.Equal(0, notes.Where((_, i) => i != 5).Sum(n => n.Entered));
    }

    [Fact]
    public void A_held_out_volume_meets_nothing_new_keeps_its_overlaps_and_back_in_finds_what_changed()
    {
        var host = new HeadlessHost();
        Counter kept = null!, late = null!;
        SceneObject line = null!, focus = null!;
        host.Load(rt =>
        {
            focus = rt.Create("Focus");
            rt.Activity.Focus = focus;
            line = Box(rt, "Line", Vector3.Zero, trigger: true);
            kept = Box(rt, "Kept", Vector3.Zero, trigger: true).AddComponent<Counter>();
            late = Box(rt, "Late", new Vector3(5, 0, 0), trigger: true).AddComponent<Counter>();
            late.Owner.AddComponent<SleepWhenFar>();
        });
        // This step records the overlap of Kept with the line, which must exist before the volumes
        // are held out.
        host.Step();
        var keptBox = kept.GetComponent<BoxCollider>()!;
        var lateBox = late.GetComponent<BoxCollider>()!;
        keptBox.HeldOut = lateBox.HeldOut = true;

        // The line moves off the one and onto the other: neither hears of it while held out.
        line.Position = new Vector3(5, 0, 0);
        host.Step(2);
        // Kept still counts as inside although the line has gone, and Late has heard nothing
        // although the line now lies on it.
        Assert.Equal((1, 0, 0), (kept.Entered, kept.Left, late.Entered));

        // Its tree asleep and awake again, a held-out volume stays out.
        focus.Position = new Vector3(500, 0, 0);
        // At 500 units from the focus Late falls asleep, and the return wakes it. Waking must not
        // put it back in play while HeldOut is still set.
        host.Step();
        Assert.True(late.Owner.GetComponent<SleepWhenFar>()!.IsAsleep);
        focus.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(0, late.Entered);

        keptBox.HeldOut = lateBox.HeldOut = false;
        host.Step();
        // The first step after release settles both differences at once: the leave that Kept
        // missed and the enter that Late missed.
        Assert.Equal((1, 1, 1), (kept.Entered, kept.Left, late.Entered));
    }
}
