/*
 * Checks how templates are copied, when creation steps run and what a scene load keeps. A template
 * is a tree of scene objects made outside any runtime; Instantiate makes a live copy of it, and
 * the Linked component records what the copy received and when it came alive. The other tests
 * reach the same component through a headless host, where Load builds a scene and Step runs one
 * frame, so a change made between two steps shows its effect in the next one.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

public class CopyTests
{
    sealed class Linked : Component
    {
        public SceneObject? Target;
        public Linked? Partner;
        public SceneObject[] Pages = [];
        public SceneObject? Outside;
        public int Number;
        /// <summary>
        /// Private, so it reaches a copy only through its SceneSet mark. The unmarked private field
        /// below is not carried over: set to 99 on the template, it reads 7 on the copy, its
        /// initial value.
        /// </summary>
        [SceneSet] float hidden;
        float state = 7;
        public bool CreatedBeforeReturn;
        public Vector3 PositionAtCreation;

        public float Hidden { get => hidden; set => hidden = value; }
        public float State { get => state; set => state = value; }

        protected override void OnCreated()
        {
            CreatedBeforeReturn = true;
            // Recorded inside the creation step, so the test can tell that the copy was already
            // placed, parent included, when that step ran.
            PositionAtCreation = Transform.Position;
        }
    }

    [Fact]
    public void Copy_remaps_inside_references_keeps_outside_ones_and_runs_creation_before_returning()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Note");
        var child = new SceneObject("Child");
        child.SetParent(template, keepWorldPosition: false);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var a = template.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        a.Target = child;
        a.Partner = b;
        // One page lies inside the template and one outside, so a single array must have its first
        // entry remapped and its second kept.
        a.Pages = [child, outside];
        a.Outside = outside;
        a.Number = 5;
        a.Hidden = 3;
        a.State = 99;

        SceneObject parent = null!;
        host.Load(rt =>
        {
            parent = rt.Create("Track");
            parent.Position = new Vector3(10, 0, 0);
        });
        // The position is a world position even with a parent: the parent stands at x 10, yet the
        // copy comes to stand at x 12, not 22. Its child, 2 up in local terms, stands at (12, 3,
        // 0).
        var copy = host.Runtime.Instantiate(template, new Vector3(12, 1, 0), 0, parent);

        var ca = copy.GetComponent<Linked>()!;
        var cb = copy.Children[0].GetComponent<Linked>()!;
        Assert.Same(copy.Children[0], ca.Target);
        Assert.Same(cb, ca.Partner);
        Assert.Same(copy.Children[0], ca.Pages[0]);
        Assert.Same(outside, ca.Pages[1]);
        // The copy needs an array of its own; with a shared one, remapping its entries would
        // change the template's.
        Assert.NotSame(a.Pages, ca.Pages);
        Assert.Same(outside, ca.Outside);
        Assert.Equal((5, 3f, 7f), (ca.Number, ca.Hidden, ca.State));
        Assert.True(ca.CreatedBeforeReturn && cb.CreatedBeforeReturn);
        Assert.Equal(new Vector3(12, 1, 0), ca.PositionAtCreation);
        Assert.Equal(new Vector3(12, 3, 0), cb.PositionAtCreation);
        Assert.False(a.CreatedBeforeReturn, "the template itself never comes alive");
        Assert.Same(parent, copy.Parent);
    }

    [Fact]
    public void Inactive_objects_postpone_creation_until_first_activated()
    {
        var host = new HeadlessHost();
        SceneObject panel = null!;
        Linked l = null!;
        host.Load(rt =>
        {
            panel = rt.Create("Panel");
            l = panel.AddComponent<Linked>();
            // Switched off in the same build that made it, before its creation step has run; that
            // step then waits for the first activation and runs inside SetActive(true), without
            // another frame.
            panel.SetActive(false);
        });
        host.Step();
        Assert.False(l.CreatedBeforeReturn);
        panel.SetActive(true);
        Assert.True(l.CreatedBeforeReturn);
    }

    [Fact]
    public void Scene_load_keeps_persistent_objects_and_replaces_the_rest()
    {
        var scenes = new SceneList()
            .Add("Menu", rt => { rt.Create("MenuThing").Tag = "Menu"; rt.KeepAcrossLoads(rt.Create("Status")); })
            .Add("Level", rt => rt.Create("LevelThing"));
        var host = new HeadlessHost(new Runtime(scenes));
        host.Runtime.Scenes.LoadNow(0);
        host.Runtime.Scenes.Load("Level");
        // Load only asks for the scene; the old one stays until the step below carries the change
        // out.
        Assert.NotNull(host.Runtime.FindByName("MenuThing"));
        host.Step();
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
        Assert.Null(host.Runtime.FindWithTag("Menu"));
        Assert.NotNull(host.Runtime.FindByName("Status"));
        Assert.NotNull(host.Runtime.FindByName("LevelThing"));

        host.Runtime.Log.WriteToConsole = false;
        // The list holds indexes 0 and 1, so 7 is refused with a logged error and the active scene
        // stays 1.
        host.Runtime.Scenes.Load(7);
        host.Step();
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
        Assert.True(host.Runtime.Log.Contains("not in the scene list", LogLevel.Error));
    }
}
