using BeatRider.Engine;
using Xunit.Abstractions;

namespace BeatRider.Desktop.Tests;

/// <summary>Level 1 on the real sound device: music and track in step at any frame rate and across a stall.</summary>
[Collection("sound device")]
public class DeviceSyncTests(ITestOutputHelper output)
{
    [DeviceTheory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Music_as_heard_and_the_track_agree_all_level_and_every_note_is_perfect(int framesPerSecond)
    {
        using var run = new DeviceLevelRun();
        run.Play(framesPerSecond, stallSeconds: 2);

        Assert.NotNull(run.StalledAt);
        Assert.True(run.Samples.Count > 60 * framesPerSecond / 2, $"only {run.Samples.Count} frames followed the music");
        // The music plays from its first sample; the track, ahead of it by the output's lead at
        // the start, eases onto it within the first second.
        var start = run.Samples.Where(s => s.Heard < 1).ToList();
        Assert.All(start, s => Assert.InRange(s.Track - s.Heard, -0.002, MusicClock.FromTopSeconds));
        var worst = run.Samples.Where(s => s.Heard >= 1).MaxBy(s => Math.Abs(s.Track - s.Heard));
        double fps = run.Samples.Count / (run.Samples[^1].Seconds - run.Samples[0].Seconds - 2);
        output.WriteLine($"{framesPerSecond} fps asked, {fps:F0} held; stall at {run.StalledAt:F2} s of music; " +
                         $"largest track - heard {(worst.Track - worst.Heard) * 1000:F3} ms at {worst.Heard:F2} s; {run.Summary}; device slips {run.DeviceSlips}");
        foreach (var line in run.Runtime.Log.Lines.Where(l => l.Text.StartsWith("audio:", StringComparison.Ordinal))) output.WriteLine(line.Text);
        Assert.InRange(Math.Abs(worst.Track - worst.Heard), 0, 0.002);
        Assert.StartsWith("cleared: normal=0 good=0 perfect=", run.Summary);
        Assert.Contains("missed=0", run.Summary);
    }
}

/// <summary>What the sound device plays, recorded from the sink's monitor, against the beats the game shows.</summary>
[Collection("sound device")]
public class DeviceRecordingTests(ITestOutputHelper output)
{
    [DeviceFact]
    public void Kicks_in_the_recording_fall_on_the_beats_the_game_shows()
    {
        using var run = new DeviceLevelRun();
        using var recording = new MonitorRecording(PulseServer.DefaultMonitor(), run.Clock);
        // The intro is drums alone: a kick on every beat for 16 beats.
        run.Play(60, stallSeconds: 0, untilHeard: 8.2);
        Thread.Sleep(300);

        var beats = new List<(int Beat, double Seconds)>();
        for (int beat = 1; beat < 16; beat++)
        {
            double at = beat * 0.5;
            int i = run.Samples.FindIndex(s => s.Heard >= at);
            if (i < 1) continue;
            var (a, b) = (run.Samples[i - 1], run.Samples[i]);
            beats.Add((beat, a.Seconds + (at - a.Heard) / (b.Heard - a.Heard) * (b.Seconds - a.Seconds)));
        }
        Assert.True(beats.Count >= 12, $"only {beats.Count} beats were shown");
        var kicks = recording.KickOnsets(beats[0].Seconds - 0.25, beats[^1].Seconds + 0.25);
        var misses = new List<double>();
        foreach (var (beat, seconds) in beats)
        {
            double nearest = kicks.MinBy(k => Math.Abs(k - seconds));
            misses.Add(nearest - seconds);
            output.WriteLine($"beat {beat,2}: shown at {seconds:F4} s, kick heard at {nearest:F4} s: {(nearest - seconds) * 1000:+0.00;-0.00} ms");
        }
        foreach (var line in run.Runtime.Log.Lines.Where(l => l.Text.StartsWith("audio:", StringComparison.Ordinal))) output.WriteLine(line.Text);
        // The recorder's own timing wanders when the machine is busy (other test runs beside this
        // one): the beats as a whole must land within 5 ms, and none may be off by a frame or more.
        var sorted = misses.Order().ToList();
        Assert.InRange(sorted[sorted.Count / 2], -0.005, 0.005);
        Assert.All(misses, m => Assert.InRange(m, -0.016, 0.016));
    }
}
