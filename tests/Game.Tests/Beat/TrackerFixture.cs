/*
 * Runs the beat tracker in a headless scene and keeps what it reports, so that tests can read it
 * back afterwards. The constructor loads one object with an audio source and a tracker, steps once
 * so that the tracker sets itself up, and only then registers the fixture as a listener. From
 * there the two callbacks fill the lists as frames are stepped or the tracker is called directly.
 * The drum helper renders noisy clips that can serve as the source's input.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>A tracker on an object with its audio source, run headless; it records the frame of every beat.</summary>
sealed class TrackerFixture : AudioCallbacks
{
    public TrackerFixture(AudioClip? clip = null, Action<AudioProcessorV2>? configure = null)
    {
        Host = new HeadlessHost();
        Host.Runtime.Log.WriteToConsole = false;
        Host.Load(rt =>
        {
            var o = rt.Create("Tracker");
            Source = o.AddComponent<AudioSource>();
            Source.Clip = clip;
            Tracker = o.AddComponent<AudioProcessorV2>();
            // Runs before the first step, so the tracker's set-up already sees the values a test
            // puts in.
            configure?.Invoke(Tracker);
        });
        Host.Step(); // set-up before the first frame; nothing plays yet
        Tracker.addAudioCallback(this);
    }

    public HeadlessHost Host { get; }
    public AudioSource Source { get; private set; } = null!;
    public AudioProcessorV2 Tracker { get; private set; } = null!;
    public List<long> BeatFrames { get; } = new();
    public List<float[]> Spectra { get; } = new();
    public List<string> Calls { get; } = new();

    public void onSpectrum(float[] spectrum)
    {
        // The copy keeps this frame's bands even if the caller writes to its array again.
        Spectra.Add((float[])spectrum.Clone());
        Calls.Add("spectrum");
    }

    public void onOnbeatDetected()
    {
        BeatFrames.Add(Host.Runtime.Time.FrameCount);
        Calls.Add("beat");
    }
}

/// <summary>Drum tracks made by our synthesizer, with white noise mixed under them.</summary>
static class DrumTracks
{
    public static AudioClip KickAndHat(double tempo, int bars, float noise, int seed = 7, string hat = "..x. ..x. ..x. ..x.")
    {
        // The invariant culture keeps a tempo such as 127.5 valid JSON where the local decimal
        // sign is a comma.
        var json = $$"""
            { "tempo": {{tempo.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "sections": { "a": { "bars": {{bars}},
              "kick": "x... x... x... x...", "hihat": "{{hat}}" } }, "arrangement": ["a"] }
            """;
        var clip = Synthesizer.Render(MusicPattern.Parse(json, $"drums {tempo}")).Clip;
        var samples = clip.Samples.ToArray();
        // A given seed repeats the same noise on each run.
        var random = new Random(seed);
        // NextSingle lies in [0, 1), so the added noise lies in [-noise, noise): with noise 0.1, a
        // draw of 0.75 adds 0.05.
        for (int i = 0; i < samples.Length; i++) samples[i] += noise * (2 * random.NextSingle() - 1);
        return new AudioClip(clip.Name, samples, clip.Channels, clip.SampleRate);
    }
}
