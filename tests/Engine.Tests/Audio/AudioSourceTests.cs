/*
 * Checks how an AudioSource follows the life of its scene object: copied from a template,
 * deactivated and removed. Each test looks at the source and also at the mixer, where a playing
 * source is represented by a voice.
 */
using System.Numerics;

namespace BeatRider.Engine.Tests;

public class AudioSourceTests
{
    static readonly AudioClip Music = Signals.Constant(0.2f, 20 * Signals.Rate);

    [Fact]
    public void A_copied_template_keeps_its_scene_settings_and_plays_on_awake()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Speaker template");
        var original = template.AddComponent<AudioSource>();
        original.Clip = Music;
        original.Volume = 0.5f;
        original.Loop = true;
        original.Mute = true;
        original.PlayOnAwake = true;

        AudioSource copy = null!;
        host.Load(rt => copy = rt.Instantiate(template, Vector3.Zero, 0).GetComponent<AudioSource>()!);
        host.Step();

        Assert.NotSame(original, copy);
        // The copy shares the template's clip object instead of duplicating its samples.
        Assert.Same(Music, copy.Clip);
        Assert.Equal(0.5f, copy.Volume);
        Assert.True(copy.Loop && copy.Mute && copy.PlayOnAwake);
        Assert.True(copy.IsPlaying);
        // One voice only: the template, which was never put in the scene, must not add its own.
        Assert.Equal(1, host.Runtime.Audio.VoiceCount);
        Assert.Equal(0.5f, copy.Voice.Volume);
        Assert.True(copy.Voice.Mute);
    }

    [Fact]
    public void Removing_the_object_takes_its_voice_out_of_the_mixer_and_deactivating_it_stops_it()
    {
        var host = new HeadlessHost();
        AudioSource source = null!;
        host.Load(rt =>
        {
            source = rt.Create("Speaker").AddComponent<AudioSource>();
            source.Clip = Music;
        });
        source.Play();
        // Lets playback move on, so that the zero time below shows a rewind.
        host.Step(10);

        source.Owner.SetActive(false);
        // Deactivating works at once, with no frame in between, while the voice count is read a
        // frame after the removal.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);

        host.Runtime.Remove(source.Owner);
        host.Step();
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }
}
