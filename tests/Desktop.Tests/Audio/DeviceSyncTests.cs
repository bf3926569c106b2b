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
            double lag = recording.LagOf(Mono(run.Music.Clip!, beat * 0.5 - 0.02, 0.1), seconds - 0.02, 0.05);
            output.WriteLine($"beat {beat,2}: shown at {seconds:F4} s, kick heard at {nearest:F4} s: {(nearest - seconds) * 1000:+0.00;-0.00} ms; correlation {lag * 1000:+0.00;-0.00} ms");
        }
        foreach (var line in run.Runtime.Log.Lines.Where(l => l.Text.StartsWith("audio:", StringComparison.Ordinal))) output.WriteLine(line.Text);
        // The recorder's own timing wanders when the machine is busy (other test runs beside this
        // one): the beats as a whole must land within 5 ms, and none may be off by a frame or more.
        var sorted = misses.Order().ToList();
        Assert.InRange(sorted[sorted.Count / 2], -0.005, 0.005);
        Assert.All(misses, m => Assert.InRange(m, -0.016, 0.016));
    }

    [DeviceFact]
    public void Late_in_the_level_and_right_after_stalls_the_music_is_heard_where_the_game_shows_it()
    {
        using var run = new DeviceLevelRun(inWindow: true, straightIntoPlay: true);
        using var recording = new MonitorRecording(PulseServer.DefaultMonitor(), run.Clock);
        double[] stalls = [0.3, 2.0], stallsAt = [StallsFrom, StallsFrom + AfterStallSeconds];
        run.Play(60, stalls, untilHeard: stallsAt[^1] + AfterStallSeconds + 0.5, stallsAt);
        Thread.Sleep(300);
        Assert.Equal(stalls.Length, run.StallsAt.Count);

        // The first frames after each stall, then every eighth of a second of music, from a
        // stretch before the stalls and from each stall on: the moment the game showed the music
        // there, and how much later the recording plays that stretch of the clip (found by
        // correlation, so every instrument counts, not only kicks).
        var clip = run.Music.Clip!;
        var misses = new List<double>();
        var dropouts = new List<double>();
        double[] starts = [StallsFrom - AfterStallSeconds, .. run.StallsAt];
        for (int s = 0; s < starts.Length; s++)
        {
            var after = new List<(double At, double Lag)>();
            // Where the device ran dry (a busy machine), the recording holds silence where the
            // music has none: there is no lag to measure.
            void Check(double at, double shown)
            {
                var expected = Mono(clip, at, 0.1);
                double lag = recording.LagOf(expected, shown, searchSeconds: 0.05);
                if (recording.FallsSilent(shown + lag, shown + lag + 0.1, DropoutSeconds) && !FallsSilent(expected, DropoutSeconds)) dropouts.Add(at);
                else after.Add((at, lag));
            }
            if (s > 0)
            {
                // Frames over which the music ran on in step with the clock: one where it
                // held still (or moved on by less) waited for the music to resume after the
                // silence the stall left, a moment no position can show. A clock that ran
                // ahead of the music over the stall is checked.
                int stalled = run.Samples.FindIndex(x => x.Heard >= starts[s]);
                for (int k = stalled + 1; k < run.Samples.Count && after.Count < FramesAfterStall; k++)
                {
                    var (previous, frame) = (run.Samples[k - 1], run.Samples[k]);
                    if (frame.Heard - previous.Heard >= 0.9 * (frame.Seconds - previous.Seconds)) Check(frame.Heard, frame.Seconds);
                }
            }
            double from = Math.Ceiling(starts[s] * 8) / 8, to = s == 0 ? run.StallsAt[0] : starts[s] + AfterStallSeconds;
            for (double at = from; at < to; at += 0.125)
            {
                int i = run.Samples.FindIndex(x => x.Heard >= at);
                if (i < 1 || run.Samples[i].Seconds - run.Samples[i - 1].Seconds > 0.1) continue; // the stall itself
                var (a, b) = (run.Samples[i - 1], run.Samples[i]);
                double shown = a.Seconds + (at - a.Heard) / (b.Heard - a.Heard) * (b.Seconds - a.Seconds);
                Check(at, shown);
            }
            var worst = after.MaxBy(m => Math.Abs(m.Lag));
            output.WriteLine((s == 0 ? $"before the stalls, from {starts[0]:F0} s" : $"stall of {stalls[s - 1]} s at {starts[s]:F2} s of music") +
                             $", then: {string.Join(" ", after.Take(16).Select(m => (m.Lag * 1000).ToString("+0.0;-0.0;0.0")))} ... ms; " +
                             $"median {after.Select(m => m.Lag).Order().ElementAt(after.Count / 2) * 1000:+0.00;-0.00} ms, " +
                             $"worst {worst.Lag * 1000:+0.00;-0.00} ms at {worst.At:F3} s");
            misses.AddRange(after.Select(m => m.Lag));
        }
        output.WriteLine($"{run.Clock.Elapsed.TotalSeconds:F1} s in all; device slips {run.DeviceSlips}; not heard (the device ran dry): " +
                         (dropouts.Count == 0 ? "none" : string.Join(", ", dropouts.Select(d => d.ToString("F3") + " s"))));
        foreach (var line in run.Runtime.Log.Lines.Where(l => l.Text.StartsWith("audio:", StringComparison.Ordinal))) output.WriteLine(line.Text);
        Assert.True(misses.Count > 100, $"only {misses.Count} points after the stalls");
        var sorted = misses.Order().ToList();
        Assert.InRange(sorted[sorted.Count / 2], -0.005, 0.005);
        Assert.All(misses, m => Assert.InRange(m, -0.016, 0.016));
    }

    /// <summary>
    /// The first stall comes this far into the music: far enough for a device clock off ours, or
    /// a server shifting its buffering, to have moved the sound away from a timeline that missed it.
    /// </summary>
    const double StallsFrom = 25;

    /// <summary>Silence in the recording this long is the device running dry, not the music.</summary>
    const double DropoutSeconds = 0.002;

    /// <summary>Frames checked one by one right after each stall, where a clock that mistook the stall would show it.</summary>
    const int FramesAfterStall = 10;

    /// <summary>Seconds of music checked after each stall (and before the first).</summary>
    const double AfterStallSeconds = 5;

    /// <summary>Whether <paramref name="sound"/> (at the recording's rate) holds a stretch of <paramref name="gapSeconds"/> that a recording would hold as zeros.</summary>
    static bool FallsSilent(ReadOnlySpan<float> sound, double gapSeconds)
    {
        int run = 0, gap = (int)(gapSeconds * MonitorRecording.Rate);
        foreach (float v in sound)
            if ((run = Math.Abs(v) < 2f / 32768 ? run + 1 : 0) >= gap) return true; // the recording halves the sum, then rounds
        return false;
    }

    /// <summary>A stretch of the clip from <paramref name="seconds"/> on, its channels summed.</summary>
    static float[] Mono(BeatRider.Engine.AudioClip clip, double seconds, double length)
    {
        int first = (int)Math.Round(seconds * clip.SampleRate), count = (int)(length * clip.SampleRate);
        var mono = new float[count];
        var samples = clip.Samples;
        for (int i = 0; i < count; i++)
            for (int c = 0; c < clip.Channels; c++) mono[i] += samples[(first + i) * clip.Channels + c];
        return mono;
    }
}
