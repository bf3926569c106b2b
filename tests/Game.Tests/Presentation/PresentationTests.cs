/*
 * Covers small things the player or developer sees: sprite sequences, scenery out of step, debug
 * guide lines and judgement words. Small scenes are built through Host, while the checks that need
 * a real ride use LevelRun. Either way the host must be stepped before anything is read, as the
 * components do their work in its frames.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class PresentationTests
{
    static readonly Sprite[] Three = new[] { "a", "b", "c" }.Select(n => new Sprite(Texture.Solid(1, 1, Color.White), n)).ToArray();

    /// <summary>
    /// The build callback also fills locals of the calling test, such as its image, so these may be
    /// used only once this has returned. The console is silenced before loading, to cover messages
    /// from the building too.
    /// </summary>
    static HeadlessHost Host(Action<Runtime> build)
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        host.Load(build);
        return host;
    }

    [Theory]
    [InlineData(false, false, "a@6 b@12 c@18")]
    [InlineData(true, false, "a@6 b@12 c@18 a@24 b@30")]
    [InlineData(true, true, "a@6 b@12 c@18 removed@18")]
    public void An_image_steps_through_its_sprites_every_so_many_frames(bool loop, bool destroyOnEnd, string expected)
    {
        UIImage image = null!;
        var host = Host(rt =>
        {
            var o = rt.Create("Picture");
            o.AddComponent<UIRect>();
            image = o.AddComponent<UIImage>();
            var animation = o.AddComponent<ImageAnimation>();
            animation.sprites = Three;
            animation.loop = loop;
            animation.destroyOnEnd = destroyOnEnd;
        });
        var seen = new List<string>();
        Sprite? last = null;
        // Frame 33 lies between the change at 30 and the next one due at 36, so the looping case
        // ends on its second b.
        for (int frame = 1; frame <= 33; frame++)
        {
            host.Step();
            // Only changes are noted, with the frame they came in; before frame 6 the image has no
            // sprite, so nothing is written.
            if (image.Sprite != last) seen.Add($"{image.Sprite!.Name}@{frame}");
            last = image.Sprite;
            // Looked at after the sprite, so that a last change and the removal in the same frame
            // are listed in that order.
            if (image.IsRemoved)
            {
                seen.Add($"removed@{frame}");
                break;
            }
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void Copies_of_one_animated_object_start_their_animation_at_independent_points()
    {
        var clip = new AnimationClip.Builder("Glow", 1, loop: true).Build();
        var definition = new AnimatorDefinition.Builder().State("Glow", clip).Default("Glow").Build();
        var animators = new List<Animator>();
        var host = Host(rt =>
        {
            for (int i = 0; i < 8; i++)
            {
                var sign = rt.Create("Sign" + i);
                var animator = sign.AddComponent<Animator>();
                // All eight share one definition, so only the random start can set them apart.
                animator.Definition = definition;
                sign.AddComponent<TovrenRandomStartAnimator>();
                animators.Add(animator);
            }
        });
        host.Step();
        Assert.All(animators, a => Assert.True(a.IsInState("Glow")));
        // In step there would be a single value; asking for five of eight leaves room for a few
        // that happen to coincide.
        Assert.True(animators.Select(a => a.NormalizedTime).Distinct().Count() > 4, "the copies still move in step");
    }

    [Fact]
    public void Guide_lines_are_drawn_opaque_in_the_debug_overlay_only()
    {
        var host = Host(rt =>
        {
            var guides = rt.Create("Guides").AddComponent<TovrenDrawGizmos>();
            guides.gizmosStart = [Vector3.Zero, new Vector3(1, 1, 0)];
            guides.gizmosEnd = [Vector3.UnitX, new Vector3(1, 5, 0)];
            // The alphas of 0.2 and 0 must both come out as 1 below, with red and blue unchanged.
            guides.gizmosColor = [new Color(1, 0, 0, 0.2f), new Color(0, 0, 1, 0)];
        });
        host.Step();
        var overlay = new DebugDraw();
        overlay.Collect(host.Runtime);
        Assert.Equal(
            [new DebugDraw.Line(Vector3.Zero, Vector3.UnitX, new Color(1, 0, 0, 1)), new DebugDraw.Line(new Vector3(1, 1, 0), new Vector3(1, 5, 0), new Color(0, 0, 1, 1))],
            overlay.Lines);
        // The scene itself must hold nothing drawable for the guides, or players would see them.
        Assert.Empty(host.Runtime.FindAll<SpriteRenderer>());
    }

    [Fact]
    public void Level_one_has_guides_for_its_lanes_start_and_finish_and_its_scenery_starts_out_of_step()
    {
        var run = new LevelRun("Level1", skipTutorial: true);
        run.Host.Step();
        var overlay = new DebugDraw();
        overlay.Collect(run.Runtime);
        // One line for each lane, plus the start and the finish.
        Assert.Equal(ChartNote.LaneCount + 2, overlay.Lines.Count);
        var palms = run.Runtime.FindAll<Animator>().Where(a => a.Owner.Name == "Palm").Select(a => a.NormalizedTime).ToList();
        Assert.True(palms.Count > 3 && palms.Distinct().Count() > 3, "the palms sway in step");
    }
}

public class JudgementWordTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_newest_judgement_word_shows(bool topView)
    {
        // Half a beat between notes is close enough for the earlier words to be still in the scene
        // when the last one appears.
        var level = TestLevels.Make(chart: ["6:0", "6.5:0", "7:0"], endBeat: 12);
        // Layout and keys are switched together, before the run is built from the level.
        if (topView) (level.Layout, level.Keys) = (LevelFile.TopLayout, new LevelFile.KeyBindings());
        var run = new LevelRun(level, new GameOptions { Autoplay = AutoplayMode.Full }, skipTutorial: true);
        Assert.True(run.Host.StepUntil(() => run.Game.perfectHits == 3, 20));
        var words = run.Runtime.FindAll<EffectObject>().Where(e => e.word is not null && !e.IsRemoved).ToList();
        // With one word left the check below would pass without showing that older words are
        // hidden.
        Assert.True(words.Count >= 2, "the words of earlier hits are still about");
        Assert.Single(words, e => e.word!.ActiveSelf);
    }
}
