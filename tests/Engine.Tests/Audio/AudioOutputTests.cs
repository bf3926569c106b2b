/*
 * Checks that audio outputs pull sound from the mixer in step with time, since playback moves on
 * only as far as an output renders. One test drives the silent output by hand with a fake clock;
 * the others run a headless host, which pumps its current output once per frame. CountingOutput
 * takes the place of a device there and can be told to fail.
 */
namespace BeatRider.Engine.Tests;

public class AudioOutputTests
{
    [Fact]
    public void The_silent_output_advances_playback_by_the_elapsed_clock_time_without_drift()
    {
        double clock = 3; // an output may start on a clock that is already running
        var output = new SilentAudioOutput(() => clock);
        var (mixer, voice) = Signals.Playing(Signals.Constant(0.1f, 60 * Signals.Rate));

        for (int frame = 1; frame <= 600; frame++)
        {
            // Computed from the frame number rather than summed, so the test's own clock gathers
            // no rounding error.
            clock = 3 + frame / 60.0;
            output.Pump(mixer);
        }
        // Exactly 10 s means that time counts from the clock's value when the output was made.
        // Counting from zero would give 13 s, and counting from the first pump would lose a frame.
        Assert.Equal(10L * Signals.Rate, mixer.FramesRendered);
        Assert.Equal(10.0, voice.Time, 9);

        clock += 0.5;
        output.Pump(mixer);
        output.Pump(mixer); // no time passed: nothing more to render
        Assert.Equal(10.5, voice.Time, 9);
    }

    [Fact]
    public void A_source_in_a_headless_scene_keeps_real_time_with_the_frame_clock()
    {
        var host = new HeadlessHost();
        AudioSource source = null!;
        host.Load(rt =>
        {
            source = rt.Create("Music").AddComponent<AudioSource>();
            source.Clip = Signals.Constant(0.1f, 30 * Signals.Rate);
            source.PlayOnAwake = true;
        });

        host.StepSeconds(2);

        Assert.True(source.IsPlaying);
        Assert.Equal(host.Runtime.Time.UnscaledTimeAsDouble, source.Time, 4);
        Assert.Equal(2.0, source.Time, 1);
    }

    [Fact]
    public void A_host_can_swap_the_output_and_gets_the_previous_one_back()
    {
        var host = new HeadlessHost();
        var device = new CountingOutput();

        var previous = host.Runtime.UseAudioOutput(device);
        host.Step(3);

        Assert.IsType<SilentAudioOutput>(previous);
        Assert.Same(device, host.Runtime.AudioOutput);
        Assert.Equal(3, device.Pumps);
    }

    [Fact]
    public void A_failing_output_is_logged_and_replaced_by_a_silent_one_so_music_time_goes_on()
    {
        var host = new HeadlessHost();
        // Keeps the expected error off the console; the log still records it for the check below.
        host.Runtime.Log.WriteToConsole = false;
        AudioSource source = null!;
        host.Load(rt =>
        {
            source = rt.Create("Music").AddComponent<AudioSource>();
            source.Clip = Signals.Constant(0.1f, 30 * Signals.Rate);
        });
        source.Play();
        // Two pumps succeed and the third throws, so the failure falls in the last of the three
        // frames stepped below.
        var broken = new CountingOutput { FailAfter = 2 };
        host.Runtime.UseAudioOutput(broken);

        host.Step(3);
        var timeAtFailure = source.Time;
        host.StepSeconds(1);

        Assert.True(broken.Disposed);
        Assert.IsType<SilentAudioOutput>(host.Runtime.AudioOutput);
        Assert.True(host.Runtime.Log.Contains("device unplugged", LogLevel.Error));
        // Without a working replacement the source's time would stand still after the failure.
        Assert.Equal(timeAtFailure + 1, source.Time, 1);
    }

    /// <summary>Stands in for a sound device: pulls a device-sized block per pump.</summary>
    sealed class CountingOutput : IAudioOutput
    {
        /// <summary>
        /// 735 stereo frames are 1/60 s at 44100 Hz.
        /// </summary>
        readonly float[] block = new float[2 * 735];
        public int Pumps;
        public int FailAfter = int.MaxValue;
        public bool Disposed;

        public void Pump(AudioMixer mixer)
        {
            // The count goes up before the check takes effect, so a failing pump is counted too.
            if (Pumps++ >= FailAfter) throw new IOException("device unplugged");
            mixer.Render(block);
        }

        public void Dispose() => Disposed = true;
    }
}
