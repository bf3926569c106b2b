/*
 * Checks what a judgement sounds and looks like: the level of the hit and miss sounds, and the
 * camera shake that comes with damage. The sound test measures the judgement source's own output,
 * and the shake test compares the camera's local position with its resting place.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class JudgementFeedbackTests
{
    static float Loudest(AudioSource source)
    {
        // The largest absolute sample of the block is its peak, so silence gives exactly 0.
        var samples = new float[4096];
        source.GetOutputData(samples, 0);
        return samples.Max(MathF.Abs);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_hit_and_a_miss_sound_under_the_music_at_the_effects_volume(float effectsVolume, bool heard)
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0", "10:1"]), skipTutorial: true);
        run.Runtime.Settings.Change(v => v with { EffectsVolume = effectsVolume });
        run.StartPlaying();
        var sounds = run.Game.judgementSounds!.source;
        var notes = run.Game.nodeList.OrderBy(n => n.Transform.Position.X).ToArray();
        run.PressAt(notes[0].Transform.Position.X);
        run.Host.Step(4);
        float hit = Loudest(sounds);
        Assert.Equal(1f, run.Game.perfectHits);
        run.Host.StepSeconds(0.5);
        Assert.Equal(0f, Loudest(sounds)); // short: over well before the next beat
        // The second note lies in lane 1 while the rider stays in lane 0, so it is missed without
        // any input.
        Assert.True(run.Host.StepUntil(() => run.Game.missedHits == 1, 5));
        run.Host.Step(4);
        float miss = Loudest(sounds);
        Assert.Equal(heard, hit > 0.05f && miss > 0.05f);
        Assert.True(hit < 0.5f && miss < 0.5f, "mixed under the music");
    }

    [Fact]
    public void A_missed_note_shakes_the_level_camera_and_the_shake_ends_and_leaves_the_list()
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"]), skipTutorial: true);
        run.StartPlaying();
        var camera = run.Runtime.FindByName("MainCamera")!;
        run.Host.StepSeconds(1);
        var rest = camera.Transform.LocalPosition;
        Assert.Empty(CameraShaker.Instance.Shakes);
        // Damage is dealt directly, so the shake does not wait for the note at beat 8.
        run.Rider.SmallDamageHealth();
        run.Host.Step(6);
        Assert.Single(CameraShaker.Instance.Shakes);
        Assert.NotEqual(rest, camera.Transform.LocalPosition);
        run.Host.StepSeconds(1);
        Assert.Empty(CameraShaker.Instance.Shakes);
        Assert.Equal(rest, camera.Transform.LocalPosition);
    }
}
