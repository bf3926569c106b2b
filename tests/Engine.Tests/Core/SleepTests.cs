using System.Numerics;

namespace BeatRider.Engine.Tests;

/// <summary>Trees marked to sleep when far from the activity zone's focus: what stops, what is kept, what wakes.</summary>
public class SleepTests
{
    sealed class Counter : Component
    {
        public static readonly List<string> Order = new();
        public int Frames, AfterFrames;
        public readonly List<string> Contacts = new();
        public Action? During;

        protected override void OnFrame()
        {
            Frames++;
            Order.Add(Owner.Name);
            During?.Invoke();
        }

        protected override void OnAfterFrame() => AfterFrames++;
        protected override void OnTriggerEntered(BoxCollider other) => Contacts.Add("entered " + other.Owner.Name);
        protected override void OnTriggerLeft(BoxCollider other) => Contacts.Add("left " + other.Owner.Name);
    }

    sealed record World(HeadlessHost Host, SceneObject Focus, Dictionary<string, SceneObject> Objects)
    {
        public Runtime Runtime => Host.Runtime;
        public Counter this[string name] => Objects[name].GetComponent<Counter>()!;
    }

    /// <summary>A focus at x 0 reaching 10 units; objects at the given x, each with a counter and a trigger volume.</summary>
    static World Build(params (string Name, float X, bool Sleeps)[] objects)
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        SceneObject focus = null!;
        var made = new Dictionary<string, SceneObject>();
        host.Load(rt =>
        {
            focus = rt.Create("Focus");
            rt.Activity.Focus = focus;
            rt.Activity.Reach = new Vector2(10, 10);
            foreach (var (name, x, sleeps) in objects)
            {
                var o = rt.Create(name);
                o.Position = new Vector3(x, 0, 0);
                o.AddComponent<Counter>();
                o.AddComponent<BoxCollider>().IsTrigger = true;
                if (sleeps) o.AddComponent<SleepWhenFar>();
                made[name] = o;
            }
        });
        Counter.Order.Clear();
        return new World(host, focus, made);
    }

    [Fact]
    public void A_far_tree_takes_no_steps_and_leaves_the_sweep_until_the_focus_comes_near()
    {
        var w = Build(("Near", 3, true), ("Far", 40, true));
        w.Host.Step(5);
        Assert.Equal((5, 5), (w["Near"].Frames, w["Near"].AfterFrames));
        Assert.Equal((0, 0), (w["Far"].Frames, w["Far"].AfterFrames));
        Assert.True(w.Objects["Far"].GetComponent<SleepWhenFar>()!.IsAsleep);
        Assert.Equal(1, w.Runtime.Physics.VolumeCount);
        Assert.Equal(1, w.Runtime.Activity.AsleepCount);

        w.Focus.Position = new Vector3(35, 0, 0);
        w.Host.Step(2);
        Assert.Equal(2, w["Far"].Frames);
        Assert.Equal(5, w["Near"].Frames); // left behind: asleep in its turn
        Assert.Equal(1, w.Runtime.Physics.VolumeCount);
    }

    [Fact]
    public void A_long_tree_of_sleepers_wakes_only_the_pieces_near_the_focus()
    {
        // A hold note: one group reaching far along the track, each piece of it a sleeper of its own.
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        SceneObject focus = null!, group = null!;
        host.Load(rt =>
        {
            focus = rt.Create("Focus");
            focus.Position = new Vector3(-100, 0, 0);
            rt.Activity.Focus = focus;
            rt.Activity.Reach = new Vector2(10, 10);
            group = rt.Create("Group");
            group.AddComponent<SleepWhenFar>();
            for (int x = 0; x < 1000; x++)
            {
                var piece = rt.Create($"Piece {x}", group);
                piece.Position = new Vector3(x, 0, 0);
                piece.AddComponent<Counter>();
                piece.AddComponent<BoxCollider>().IsTrigger = true;
                piece.AddComponent<SleepWhenFar>();
            }
        });
        host.Step(2);
        Assert.Equal(0, host.Runtime.Physics.VolumeCount);

        focus.Position = new Vector3(500, 0, 0); // the group wakes; of its pieces only those within reach
        host.Step(2);
        Assert.InRange(host.Runtime.Physics.VolumeCount, 19, 23);
        Assert.Equal(0, group.Children[100].GetComponent<Counter>()!.Frames);
        Assert.Equal(2, group.Children[500].GetComponent<Counter>()!.Frames);
    }

    [Fact]
    public void Without_a_focus_everything_stays_awake()
    {
        var w = Build(("Far", 400, true));
        w.Runtime.Activity.Focus = null;
        w.Host.Step(3);
        Assert.Equal(3, w["Far"].Frames);
    }

    [Fact]
    public void Waking_and_sleeping_leave_the_calling_order_of_the_others_as_it_was()
    {
        var w = Build(("A", 1, true), ("B", 2, true), ("C", 30, true), ("D", 4, true), ("E", 5, false));
        w.Host.Step();
        Assert.Equal("A,B,D,E", string.Join(",", Counter.Order));

        Counter.Order.Clear();
        w.Focus.Position = new Vector3(25, 0, 0); // only C is in reach (and E never sleeps)
        w.Host.Step();
        Assert.Equal("C,E", string.Join(",", Counter.Order));

        Counter.Order.Clear();
        w.Runtime.Activity.Reach = new Vector2(40, 10); // all in reach: each wakes into its old place
        w.Host.Step();
        Assert.Equal("A,B,C,D,E", string.Join(",", Counter.Order));
    }

    [Fact]
    public void A_component_off_its_steps_keeps_its_place_and_stays_off_through_sleep_and_waking()
    {
        var w = Build(("A", 1, true), ("B", 2, true), ("C", 3, true), ("E", 5, false));
        w["B"].StepsEachFrame = false;
        w.Host.Step();
        Assert.Equal("A,C,E", string.Join(",", Counter.Order));

        // Asleep and awake again, it is still off; its after-frame steps went on throughout.
        w.Focus.Position = new Vector3(200, 0, 0);
        w.Host.Step();
        w.Focus.Position = Vector3.Zero;
        Counter.Order.Clear();
        w.Host.Step();
        Assert.Equal("A,C,E", string.Join(",", Counter.Order));
        Assert.Equal(2, w["B"].AfterFrames);

        // Back on, it steps in its old place; switched off by one stepping before it, it misses that frame's step at once.
        w["B"].StepsEachFrame = true;
        w["A"].During = () => w["C"].StepsEachFrame = false;
        Counter.Order.Clear();
        w.Host.Step();
        Assert.Equal("A,B,E", string.Join(",", Counter.Order));
    }

    [Fact]
    public void Overlaps_of_a_sleeping_volume_are_kept_and_end_when_it_wakes_apart()
    {
        var w = Build(("Sleeper", 12, true), ("Mover", 12, false));
        w.Runtime.Activity.Reach = new Vector2(20, 10);
        w.Host.Step(2);
        Assert.Equal(["entered Mover"], w["Sleeper"].Contacts);

        // Out of reach it sleeps; the other side moving off changes nothing while it sleeps.
        w.Runtime.Activity.Reach = new Vector2(5, 10);
        w.Host.Step(2);
        w.Objects["Mover"].Position = new Vector3(-50, 0, 0);
        w.Host.Step(2);
        Assert.Equal(["entered Mover"], w["Sleeper"].Contacts);
        Assert.DoesNotContain("left Sleeper", w["Mover"].Contacts);

        // Awake again, the next step finds they have parted: one left on each side.
        w.Runtime.Activity.Reach = new Vector2(20, 10);
        w.Host.Step(2);
        Assert.Equal(["entered Mover", "left Mover"], w["Sleeper"].Contacts);
        Assert.Equal(["entered Sleeper", "left Sleeper"], w["Mover"].Contacts);
    }

    [Fact]
    public void Removing_a_sleeping_volume_ends_its_overlaps_for_the_other_side()
    {
        var w = Build(("Sleeper", 12, true), ("Mover", 12, false));
        w.Runtime.Activity.Reach = new Vector2(20, 10);
        w.Host.Step(2);
        w.Runtime.Activity.Reach = new Vector2(5, 10);
        w.Host.Step(2);
        w.Runtime.Remove(w.Objects["Sleeper"]);
        w.Host.Step();
        Assert.Equal(["entered Sleeper", "left Sleeper"], w["Mover"].Contacts);
    }

    [Fact]
    public void A_sleeper_on_a_moving_parent_wakes_by_where_the_parent_has_carried_it()
    {
        var host = new HeadlessHost();
        SceneObject layer = null!, sign = null!;
        host.Load(rt =>
        {
            rt.Activity.Focus = rt.Create("Focus");
            rt.Activity.Reach = new Vector2(10, 10);
            layer = rt.Create("Layer");
            sign = rt.Create("Sign", layer);
            sign.Transform.LocalPosition = new Vector3(50, 0, 0);
            sign.AddComponent<Counter>();
            sign.AddComponent<SleepWhenFar>();
        });
        host.Step();
        Assert.Equal(0, sign.GetComponent<Counter>()!.Frames);
        layer.Position = new Vector3(-45, 0, 0); // the sign now stands at x 5
        host.Step();
        Assert.Equal(1, sign.GetComponent<Counter>()!.Frames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_zone_wakes_exactly_the_trees_it_meets_as_it_moves_on_shakes_jumps_back_and_trees_come_and_go(bool alongY)
    {
        var random = new Random(5);
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        var reach = new Vector2(10, 5);
        Vector3 Along(float along, float across) => alongY ? new Vector3(across, along, 0) : new Vector3(along, across, 0);
        SceneObject focus = null!, track = null!;
        var trees = new List<SceneObject>();
        void Plant(Runtime rt, float along)
        {
            var o = rt.Create($"T{trees.Count}", track);
            o.Transform.LocalPosition = Along(along, random.NextSingle() * 6 - 3);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Most short, a few long (a hold), so the far edges come in another order than the near ones.
            float length = random.Next(10) == 0 ? 5 + random.NextSingle() * 30 : 0.2f + random.NextSingle();
            box.Size = alongY ? new Vector2(0.5f, length) : new Vector2(length, 0.5f);
            o.AddComponent<SleepWhenFar>();
            trees.Add(o);
        }
        host.Load(rt =>
        {
            focus = rt.Create("Focus");
            rt.Activity.Focus = focus;
            rt.Activity.Reach = alongY ? new Vector2(reach.Y, reach.X) : reach;
            track = rt.Create("Track");
            for (int i = 0; i < 300; i++) Plant(rt, random.NextSingle() * 300);
        });
        float at = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // On at an uneven pace with a little shake across; now and then a jump back, a shake
            // wide enough to leave some trees beside the zone, a tree planted ahead or pulled out.
            at += random.NextSingle() * 0.8f;
            float across = (random.NextSingle() - 0.5f) * 0.6f;
            if (frame % 97 == 50) at -= 25;
            if (frame % 61 == 30) across = 4;
            focus.Transform.Position = Along(at, across);
            if (frame % 7 == 0) Plant(host.Runtime, at + random.NextSingle() * 40 - 10);
            if (frame % 5 == 0) host.Runtime.Remove(trees[random.Next(trees.Count)]);
            host.Step();
            var zone = new Bounds(new Vector2(focus.Position.X, focus.Position.Y) - host.Runtime.Activity.Reach, new Vector2(focus.Position.X, focus.Position.Y) + host.Runtime.Activity.Reach);
            foreach (var tree in trees)
            {
                if (tree.IsRemoved) continue;
                bool meets = tree.GetComponent<BoxCollider>()!.WorldBounds.Overlaps(zone);
                Assert.True(meets != tree.GetComponent<SleepWhenFar>()!.IsAsleep, $"frame {frame}: {tree.Name} {(meets ? "meets the zone but sleeps" : "is awake away from the zone")}");
            }
        }
        Assert.InRange(trees.Count(t => !t.IsRemoved && !t.GetComponent<SleepWhenFar>()!.IsAsleep), 5, 200);
    }
}
