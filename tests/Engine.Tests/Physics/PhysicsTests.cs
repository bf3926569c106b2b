using System.Numerics;

namespace BeatRider.Engine.Tests;

public class PhysicsTests
{
    sealed class Counter : Component
    {
        public int Entered, Left, Contacts;
        public Vector2 LastNormal;
        protected override void OnTriggerEntered(BoxCollider other) => Entered++;
        protected override void OnTriggerLeft(BoxCollider other) => Left++;
        protected override void OnContactBegun(Contact contact) { Contacts++; LastNormal = contact.Normal; }
    }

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
            Box(rt, "Floor", new Vector3(0, -0.5f, 0), trigger: false, size: new Vector2(20, 1));
            ball = Box(rt, "Ball", new Vector3(0, 3, 0), trigger: false);
            ball.AddComponent<RigidBody>();
            counter = ball.AddComponent<Counter>();
        });
        host.StepSeconds(3);
        Assert.Equal(1, counter.Contacts);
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
            body.GravityScale = 0;
        });
        host.Runtime.Time.FixedDeltaTime = 0.01f;
        body.AddForce(new Vector2(100, 0));
        host.Runtime.Physics.Step(0.01f);
        Assert.Equal(1f, body.Velocity.X, 4);
        host.Runtime.Physics.Step(0.01f);
        Assert.Equal(1f, body.Velocity.X, 4);
        body.AddForce(new Vector2(0, 2), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.Y, 4);
    }

    [Fact]
    public void Sort_and_sweep_finds_the_same_overlaps_as_testing_every_pair()
    {
        var random = new Random(7);
        var sweep = new HeadlessHost();
        var naive = new HeadlessHost();
        naive.Runtime.Physics.AllPairs = true;
        var positions = Enumerable.Range(0, 400).Select(_ => new Vector3(random.NextSingle() * 40, random.NextSingle() * 40, 0)).ToArray();
        foreach (var host in new[] { sweep, naive })
            host.Load(rt => { for (int i = 0; i < positions.Length; i++) Box(rt, $"B{i}", positions[i], trigger: true, size: new Vector2(1.5f, 1.5f)); });
        sweep.Step();
        naive.Step();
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
        Assert.Throws<ArgumentOutOfRangeException>(() => first.GetComponent<BoxCollider>()!.Layer = PhysicsWorld.LayerCount);
    }
}
