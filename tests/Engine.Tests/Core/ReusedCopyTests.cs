/*
 * Follows copies of a template marked ReuseCopies through several lives. Instantiate hands out a
 * copy, Remove followed by a frame parks it, and the next Instantiate gives back the same object
 * with the template's values. The Burst component counts its creations and first frames and asks
 * for its own removal, so the tests can tell one life from the next. The order matters: a copy is
 * reused only after the step that carries out its removal.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

/// <summary>Templates that reuse their copies: a removed copy comes back as a new one would, and costs nothing.</summary>
public class ReusedCopyTests
{
    sealed class Burst : Component
    {
        public float lifeTime = 0.5f;
        /// <summary>
        /// Points at the template's own child, so each copy must have it aimed at the copy's child.
        /// </summary>
        public SceneObject? part;
        public int Created { get; private set; }
        public int FirstFrames { get; private set; }

        protected override void OnCreated() => Created++;

        protected override void OnFirstFrame()
        {
            FirstFrames++;
            // Asked for anew in each life's first frame, with the value that lifeTime has then; a
            // change made later in that life does not move it.
            Remove(Owner, lifeTime);
        }
    }

    static (HeadlessHost Host, SceneObject Template) Scene()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        var template = new SceneObject("Burst") { ReuseCopies = true };
        var part = new SceneObject("Part");
        part.SetParent(template, keepWorldPosition: false);
        // The part sits 1 above its template, so a copy put at (7, 0, 0) must show it at (7, 1,
        // 0), whatever the earlier life did to it.
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        template.AddComponent<Burst>().part = part;
        template.AddComponent<SpriteRenderer>().SortingOrder = 30;
        host.Load(_ => { });
        return (host, template);
    }

    [Fact]
    public void A_removed_copy_is_renewed_with_the_template_values_and_lives_again()
    {
        var (host, template) = Scene();
        var first = host.Runtime.Instantiate(template, new Vector3(3, 0, 0), 0);
        var burst = first.GetComponent<Burst>()!;
        // Runs the first frame, so the removal half a second on is already asked for when the life
        // is cut short below.
        host.Step();
        // Its life changes it: fields, sprite, the part's place; then it ends.
        burst.lifeTime = 9;
        first.GetComponent<SpriteRenderer>()!.SortingOrder = 99;
        first.Children[0].Transform.LocalPosition = new Vector3(5, 5, 0);
        host.Runtime.Remove(first);
        host.Step();
        Assert.True(first.IsRemoved);

        var second = host.Runtime.Instantiate(template, new Vector3(7, 0, 0), 0);
        // The same object comes back, so references from its earlier life, such as burst, now show
        // the renewed values.
        Assert.Same(first, second);
        Assert.False(second.IsRemoved);
        Assert.Equal((0.5f, 30), (burst.lifeTime, second.GetComponent<SpriteRenderer>()!.SortingOrder));
        Assert.Same(second.Children[0], burst.part);
        Assert.Equal(new Vector3(7, 1, 0), second.Children[0].Transform.Position);
        // One creation step for each life, on the same component; its own counters are not reset
        // on renewal.
        Assert.Equal(2, burst.Created);
        host.Step();
        Assert.Equal(2, burst.FirstFrames);
        Assert.Contains(second.GetComponent<SpriteRenderer>()!, host.Runtime.Drawables.Sorted());
        // Only the living copy is found; the template's Burst is not counted.
        Assert.Single(host.Runtime.FindAll<Burst>());
    }

    [Fact]
    public void A_copy_that_lived_under_a_parent_comes_back_at_the_root_where_it_is_put()
    {
        var (host, template) = Scene();
        SceneObject holder = null!;
        host.Load(rt =>
        {
            holder = rt.Create("Holder");
            holder.Position = new Vector3(10, 0, 0);
        });
        var first = host.Runtime.Instantiate(template, new Vector3(10, 0, 0), 0, holder);
        // The holder stands at x 10 and so does the copy, so its local place is zero, like the
        // template's. On renewal at the root only the parent differs, and the world place must
        // still go from x 10 to 0, for the part too.
        Assert.Equal(template.Transform.LocalPosition, first.Transform.LocalPosition);
        Assert.Equal((new Vector3(10, 0, 0), new Vector3(10, 1, 0)), (first.Transform.Position, first.Children[0].Transform.Position));
        host.Runtime.Remove(first);
        host.Step();
        // Put at the root where its place under the holder was: the same local values, another parent.
        var second = host.Runtime.Instantiate(template, Vector3.Zero, 0);
        Assert.Same(first, second);
        Assert.Equal((Vector3.Zero, new Vector3(0, 1, 0)), (second.Transform.Position, second.Children[0].Transform.Position));
    }

    [Fact]
    public void A_removal_asked_for_in_an_earlier_life_does_not_end_the_next()
    {
        var (host, template) = Scene();
        var first = host.Runtime.Instantiate(template, Vector3.Zero, 0);
        host.Step();
        // Two removals are now pending, its own half-second one and this one; both belong to the
        // first life and must be void in the second.
        host.Runtime.Remove(first, 5); // a second removal, later than its own
        host.Runtime.Remove(first);
        host.Step();
        var second = host.Runtime.Instantiate(template, Vector3.Zero, 0);
        Assert.Same(first, second);
        host.StepSeconds(0.4); // its own half-second life is not over yet
        Assert.False(second.IsRemoved);
        // 0.4 and 0.2 seconds make 0.6, past the 0.5 that the second life asked for in its own
        // first frame.
        host.StepSeconds(0.2);
        Assert.True(second.IsRemoved);
    }

    [Fact]
    public void A_copy_that_grew_parts_in_its_life_is_not_reused()
    {
        var (host, template) = Scene();
        var first = host.Runtime.Instantiate(template, Vector3.Zero, 0);
        // The copy now has a component that its template lacks, so the next Instantiate makes
        // another object.
        first.AddComponent<BoxCollider>();
        host.Runtime.Remove(first);
        host.Step();
        Assert.NotSame(first, host.Runtime.Instantiate(template, Vector3.Zero, 0));
    }

    [Fact]
    public void Renewing_a_parked_copy_allocates_nothing()
    {
        var (host, template) = Scene();
        // Warm-up rounds: they create the copy and park it, so the measured round meets a parked
        // copy and one-off costs are already paid.
        for (int i = 0; i < 3; i++)
        {
            host.Runtime.Remove(host.Runtime.Instantiate(template, Vector3.Zero, 0));
            host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = host.Runtime.Instantiate(template, new Vector3(1, 2, 0), 0);
        // The measured stretch covers a whole life: renewal, its first frame with the removal it
        // asks for, and the parking.
        host.Step();
        host.Runtime.Remove(copy);
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
