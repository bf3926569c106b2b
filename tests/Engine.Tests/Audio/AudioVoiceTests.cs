/*
 * Drives an AudioMixer by hand, a chosen number of frames at a time, and checks what its
 * AudioVoice objects put out and report. No sound device or real clock is involved: time moves
 * only when a test renders, so the frame that should be sounding is known exactly. Signals
 * supplies clips whose values tell which frame or gain was used, and the short cases compare
 * against figures worked out by hand. The larger mixes compare against Sample, which computes the
 * expected sum independently from Noise clips. Rendered blocks are interleaved stereo, so channel
 * c of frame f is at index 2 * f + c.
 */
namespace BeatRider.Engine.Tests;

public class AudioVoiceTests
{
    /// <summary>
    /// Counted in frames, so rendering this many moves a playing voice on by exactly 1.0 s; the
    /// stereo block that comes back holds twice as many floats.
    /// </summary>
    const int Second = Signals.Rate;

    [Fact]
    public void Unpausing_resumes_at_the_paused_time_and_keeps_going()
    {
        var ramp = Signals.Ramp(4 * Second);
        var (mixer, voice) = Signals.Playing(ramp);
        Signals.Render(mixer, Second);

        voice.Pause();
        var whilePaused = Signals.Render(mixer, Second / 2);
        // The half second rendered during the pause must not count, so the time stays at the 1.0 s
        // played before it.
        Assert.Equal(1.0, voice.Time, 6);
        Assert.False(voice.IsPlaying);
        Assert.All(whilePaused, v => Assert.Equal(0f, v));

        voice.UnPause();
        var resumed = Signals.Render(mixer, Second / 4);
        Assert.True(voice.IsPlaying);
        Assert.Equal(1.25, voice.Time, 6);
        // The ramp is mono, so its sample index is the frame number, and both channels carry it.
        // The comparison is exact: a repeated frame, a skipped frame or a fade-in on resuming
        // would all fail here.
        Assert.Equal(ramp.Samples[Second], resumed[0]);
        Assert.Equal(ramp.Samples[Second + Second / 4 - 1], resumed[^1]);
    }

    [Fact]
    public void Mute_silences_the_output_but_leaves_volume_and_playback_running()
    {
        var (mixer, voice) = Signals.Playing(Signals.Constant(0.5f, 4 * Second));
        voice.Volume = 0.6f;
        // A volume change glides, so 2048 frames are rendered and only the last 1024 examined,
        // where the level must have settled at 0.5 * 0.6 = 0.3.
        Signals.Render(mixer, 2048);
        Assert.All(Signals.LatestOutput(voice, 1024), v => Assert.Equal(0.3f, v, 5));

        voice.Mute = true;
        Signals.Render(mixer, Second);
        Assert.Equal(0.6f, voice.Volume);
        // A muted voice goes on through its clip: the 2048 frames from before plus the muted
        // second.
        Assert.Equal(2048 + Second, voice.TimeFrames);
        Assert.All(Signals.LatestOutput(voice, 4096), v => Assert.Equal(0f, v));

        voice.Mute = false;
        Signals.Render(mixer, 2048);
        Assert.All(Signals.LatestOutput(voice, 1024, channel: 1), v => Assert.Equal(0.3f, v, 5));
    }

    [Fact]
    public void A_volume_change_glides_instead_of_jumping()
    {
        var (mixer, voice) = Signals.Playing(Signals.Constant(1f, Second));
        Signals.Render(mixer, 1024);
        voice.Volume = 0;
        var block = Signals.Render(mixer, 1024);

        float largestStep = 0;
        // Steps by two to compare left samples with left samples. With less than 0.01 allowed per
        // frame, the fall from 1 to 0 has to be spread over more than 100 frames, yet be complete
        // by the end of the 1024.
        for (int i = 2; i < block.Length; i += 2) largestStep = Math.Max(largestStep, Math.Abs(block[i] - block[i - 2]));
        Assert.True(largestStep < 0.01f, $"step of {largestStep}");
        Assert.Equal(0f, block[^1]);
    }

    [Fact]
    public void Seeking_plays_from_the_new_time_and_play_starts_from_a_time_set_while_stopped()
    {
        var ramp = Signals.Ramp(4 * Second);
        var (mixer, voice) = Signals.Playing(ramp);
        voice.Time = 2.5;
        // A single frame is enough: the very first one after the seek must already come from 2.5
        // s.
        Assert.Equal(ramp.Samples[(int)(2.5 * Second)], Signals.Render(mixer, 1)[0]);

        voice.Stop();
        Assert.Equal(0, voice.Time);
        // Stop has rewound the voice to 0. A time set while it is stopped must survive until Play,
        // which starts there and not at the top.
        voice.Time = 1;
        voice.Play();
        Assert.Equal(ramp.Samples[Second], Signals.Render(mixer, 1)[0]);

        voice.Play(); // already playing: from the top
        Assert.Equal(ramp.Samples[0], Signals.Render(mixer, 1)[0]);
    }

    [Theory]
    [InlineData(false, false, 0.0)]
    [InlineData(true, true, 0.5)]
    public void At_the_end_of_the_clip_a_voice_stops_and_rewinds_unless_it_loops(bool loop, bool playingAfter, double timeAfter)
    {
        var (mixer, voice) = Signals.Playing(Signals.Constant(0.5f, Second), loop);
        // Renders 1.5 s of a 1 s clip. The looping voice wraps once and stands at 0.5 s, still
        // sounding; the other runs out after 1 s, so its latest output is silence and its time is
        // back at 0.
        Signals.Render(mixer, Second + Second / 2);

        Assert.Equal(playingAfter, voice.IsPlaying);
        Assert.Equal(timeAfter, voice.Time, 6);
        Assert.Equal(loop ? 0.5f : 0f, Signals.LatestOutput(voice, 1)[0]);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_freeze_with_pause_and_end_with_stop()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice { Clip = Signals.Constant(0.25f, 10 * Second), Volume = 0.8f };
        mixer.Add(voice);
        voice.Play();
        voice.PlayOneShot(Signals.Constant(0.5f, 1000), volumeScale: 0.5f);

        var layered = Signals.Render(mixer, 400);
        // The one-shot adds 0.5 * 0.5 = 0.25 to the clip's 0.25, and the voice's volume of 0.8
        // applies to both, giving 0.4.
        Assert.All(layered, v => Assert.Equal(0.8f * (0.25f + 0.25f), v, 5));

        voice.Pause();
        // The one-shot has 600 of its 1000 frames left. Rendering 5000 while paused would use them
        // up if a pause froze only the clip.
        Signals.Render(mixer, 5000);
        voice.UnPause();
        var rest = Signals.Render(mixer, 1000);
        Assert.Equal(0.4f, rest[2 * 599], 5);  // the one-shot's last frame
        Assert.Equal(0.2f, rest[2 * 600], 5);  // the clip alone

        voice.PlayOneShot(Signals.Constant(0.5f, 1000));
        voice.Stop();
        // Exact zeros from the first frame: Stop cuts both the clip and the one-shot just started,
        // with no tail.
        Assert.All(Signals.Render(mixer, 100), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_stopped_source_still_plays_one_shots()
    {
        var mixer = new AudioMixer();
        // No clip is set and Play is not called, so all that sounds is the one-shot, for the first
        // 100 of the 200 frames rendered.
        var voice = new AudioVoice();
        mixer.Add(voice);
        voice.PlayOneShot(Signals.Constant(0.5f, 100));

        var block = Signals.Render(mixer, 200);

        Assert.Equal(0.5f, block[0]);
        Assert.Equal(0f, block[^1]);
        Assert.False(voice.IsPlaying);
    }

    [Theory]
    [InlineData(false, 1000 + 500)] // the device's next request is late: the music ran on past what it was given
    [InlineData(true, 1000)] // silence was served while the music waited (the game stalled): it has not moved on
    public void Heard_past_all_that_was_rendered_the_music_runs_on_only_if_nothing_but_it_was_rendered_since(bool heldSince, long expected)
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice { Clip = Signals.Constant(0.5f, Second) };
        mixer.Add(voice);
        voice.Play();
        mixer.Render(new float[2 * 1000]);
        if (heldSince) mixer.RenderHeld(new float[2 * 500]);
        // In the late case 1000 frames are rendered and frame 1500 is asked about, so the music is
        // taken to have run on to 1500. In the held case the silence served after frame 1000 keeps
        // it at 1000.
        var heard = voice.ReadHeard(mixer.FramesRendered + (heldSince ? 0 : 500));
        Assert.Equal(expected, heard.ElapsedFrames);
        Assert.False(heard.Ended);
    }

    [Fact]
    public void The_mixer_sums_its_voices_clamps_the_sum_and_counts_its_clock()
    {
        var mixer = new AudioMixer();
        var first = new AudioVoice { Clip = Signals.Constant(0.7f, Second) };
        var second = new AudioVoice { Clip = Signals.Constant(0.2f, Second) };
        mixer.Add(first);
        mixer.Add(second);
        first.Play();
        second.Play();
        Assert.Equal(0.9f, Signals.Render(mixer, 10)[0], 5);

        // Replaces the clip of a voice that is already playing, then restarts it: 0.7 + 0.6 = 1.3,
        // which the mixer limits to 1.
        second.Clip = Signals.Constant(0.6f, Second);
        second.Play();
        Assert.Equal(1f, Signals.Render(mixer, 10)[0]);

        Assert.True(mixer.Remove(first));
        Assert.Equal(0.6f, Signals.Render(mixer, 10)[0], 5);
        // Three renders of 10 frames: the clock counts frames rendered, not frames per voice, and
        // removing a voice does not disturb it.
        Assert.Equal(30, mixer.FramesRendered);
        Assert.Equal(30.0 / Signals.Rate, mixer.Time, 9);
    }

    /// <summary>Noise with no pattern, so that a sample taken from the wrong place or skipped shows.</summary>
    static AudioClip Noise(int frames, int channels, int seed)
    {
        // The seed makes each run repeat the same samples, and different seeds keep the clips in
        // one mix distinguishable. In a stereo clip left and right differ too, so swapped channels
        // show.
        var random = new Random(seed);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = random.NextSingle() - 0.5f;
        return new AudioClip($"noise {seed}", samples, channels, Signals.Rate);
    }

    /// <summary>What a clip adds at a frame of its own, per channel, times a gain; nothing past its end.</summary>
    static double Sample(AudioClip clip, int frame, int channel, double gain) =>
        frame < 0 || frame >= clip.FrameCount ? 0 : gain * clip.Samples[frame * clip.Channels + (clip.Channels == 2 ? channel : 0)];

    [Theory]
    // voice's own clip (channels; 0: none), one-shots' channels, volume, render sizes
    [InlineData(1, new[] { 1, 1 }, 0.7f, new[] { 333, 704, 3 })]
    [InlineData(2, new[] { 1, 2, 1 }, 1f, new[] { 1, 1030, 517 })]
    [InlineData(0, new[] { 1, 1, 1, 2 }, 0.45f, new[] { 735, 735, 9 })]
    [InlineData(2, new[] { 1 }, 3f, new[] { 700 })] // loud enough to be clamped
    public void The_mix_adds_every_frame_of_the_clip_and_the_one_shots_at_the_volume_and_clamps_it(
        int clipChannels, int[] oneShotChannels, float volume, int[] renders)
    {
        var mixer = new AudioMixer();
        var clip = clipChannels == 0 ? null : Noise(5000, clipChannels, 1);
        // The volume stops at 1 and shotScale carries the excess. For 3 the volume is 1 and the
        // first one-shot's gain 3 * 0.5 = 1.5, so the sum can reach 0.5 + 0.75 = 1.25 and be
        // clamped.
        var voice = new AudioVoice { Clip = clip, Volume = Math.Min(volume, 1) };
        mixer.Add(voice);
        if (clip is not null) voice.Play();
        // A one-shot's gain may pass 1, which the volume may not: that is how the loud case clips.
        float shotScale = Math.Max(volume, 1);
        // Each one-shot is 97 frames longer than the one before, so they end at different places,
        // some inside a render and some across its edge.
        var shots = oneShotChannels.Select((c, i) => Noise(300 + 97 * i, c, 10 + i)).ToArray();
        // One-shot k starts before render k (those past the last render before the last), on top of those playing.
        var starts = new int[shots.Length];
        var mixed = new List<float>();
        int rendered = 0;
        for (int r = 0; r < renders.Length; r++)
        {
            for (int k = 0; k < shots.Length; k++)
            {
                // With four one-shots and three renders of 735, 735 and 9, they start at frames 0,
                // 735, 1470 and 1470.
                if (Math.Min(k, renders.Length - 1) != r) continue;
                voice.PlayOneShot(shots[k], volumeScale: shotScale * (0.5f + 0.1f * k));
                starts[k] = rendered;
            }
            mixed.AddRange(Signals.Render(mixer, renders[r]));
            rendered += renders[r];
        }

        for (int frame = 0; frame < rendered; frame++)
            for (int channel = 0; channel < 2; channel++)
            {
                double sum = clip is null ? 0 : Sample(clip, frame, channel, 1);
                for (int k = 0; k < shots.Length; k++)
                    if (frame >= starts[k]) sum += Sample(shots[k], frame - starts[k], channel, shotScale * (0.5f + 0.1f * k));
                // The volume scales the clip and the one-shots alike, and the clamp comes last. It
                // is expected in full from frame 0, so a volume set before the first render must
                // not glide in.
                double expected = Math.Clamp(sum * Math.Min(volume, 1), -1, 1);
                Assert.True(Math.Abs(expected - mixed[2 * frame + channel]) < 1e-5,
                    $"frame {frame} channel {channel}: {mixed[2 * frame + channel]} instead of {expected}");
            }
    }

    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 517)]
    public void The_output_kept_for_analysis_is_the_latest_of_each_channel_after_the_history_wraps(int channels, int renderFrames)
    {
        var clip = Noise(AudioVoice.HistoryFrames * 2, channels, 3);
        var (mixer, voice) = Signals.Playing(clip);
        int rendered = 0;
        // Goes at least 5000 frames beyond what the history holds, so the earliest output has been
        // overwritten when it is read.
        while (rendered < AudioVoice.HistoryFrames + 5000)
        {
            mixer.Render(new float[2 * renderFrames]);
            rendered += renderFrames;
        }
        for (int channel = 0; channel < 2; channel++)
        {
            // The samples come oldest first: entry i is clip frame rendered - 4099 + i, and the
            // last entry is the frame rendered last.
            var latest = Signals.LatestOutput(voice, 4099, channel);
            for (int i = 0; i < latest.Length; i++)
                Assert.Equal((float)Sample(clip, rendered - latest.Length + i, channel, 1), latest[i]);
        }
    }

    [Fact]
    public void Clips_at_another_rate_and_bad_arguments_are_refused_with_a_reason()
    {
        var voice = new AudioVoice();
        var wrongRate = Signals.Sine(440, 0.5f, 0.1, rate: 22050);

        var e = Assert.Throws<ArgumentException>(() => voice.Clip = wrongRate);
        Assert.Contains("22050", e.Message);
        Assert.Throws<ArgumentException>(() => voice.PlayOneShot(wrongRate));
        Assert.Throws<ArgumentOutOfRangeException>(() => voice.GetOutputData(new float[16], 2));
        // One frame more than the history can hold is refused, not filled in part. Assert.Throws
        // wants this exact exception type, not one derived from it.
        Assert.Throws<ArgumentException>(() => voice.GetOutputData(new float[AudioVoice.HistoryFrames + 1], 0));
        Assert.Throws<InvalidOperationException>(() =>
        {
            var mixer = new AudioMixer();
            mixer.Add(voice);
            mixer.Add(voice);
        });
    }
}
