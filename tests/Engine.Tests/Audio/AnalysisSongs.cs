namespace BeatRider.Engine.Tests;

/// <summary>
/// Songs made by the engine's synthesizer whose beat times are known, for the analyser's tests
/// and its accuracy benchmark: a groove at any tempo, swing, a tempo change, silence first, noise,
/// hi-hats alone, hi-hats between bare kicks, quiet, clipped, and music in one channel only.
/// </summary>
static class AnalysisSongs
{
    /// <summary>A song, its beats and the start of every note in it (its hits), seconds.</summary>
    public sealed record Song(string Name, AudioClip Clip, double TempoBpm, IReadOnlyList<double> Beats, IReadOnlyList<double> Hits, bool Steady = true);

    public static Song Steady(double bpm, double seconds = 30) => FromPattern($"steady {bpm:0} BPM", Groove(bpm, seconds));

    public static Song Swung(double bpm = 110, double seconds = 30) => FromPattern($"swung eighths {bpm:0} BPM", $$"""
        { "tempo": {{bpm}}, "stepsPerBeat": 3,
          "sections": { "a": { "bars": {{Bars(bpm, seconds)}}, "kick": "x.. x.. x.. x..", "snare": "... x.. ... x..",
            "hihat": "x.x x.x x.x x.x", "bass": "A1 . E2 A1 - . C2 . G1 E2 - ." } },
          "arrangement": ["a"] }
        """);

    public static Song HiHatsOnly(double bpm = 128, double seconds = 30) => FromPattern($"hi-hats only {bpm:0} BPM", $$"""
        { "tempo": {{bpm}},
          "sections": { "a": { "bars": {{Bars(bpm, seconds)}}, "hihat": "X.x. X.x. X.x. X.x." } },
          "arrangement": ["a"] }
        """);

    /// <summary>
    /// A kick on every beat and a hi-hat halfway between (four on the floor), the kick a bare sine
    /// sweeping from 150 to 40 Hz: the hats raise far more of the spectrum than the kicks do. With
    /// <paramref name="snares"/> a snare on beats two and four outweighs the kick under it.
    /// </summary>
    public static Song OffbeatHats(double bpm = 128, double seconds = 30, bool snares = false)
    {
        const int rate = 44100;
        double beat = 60 / bpm;
        int beats = (int)(seconds / beat);
        var samples = new float[(int)((beats * beat + 0.5) * rate)];
        var random = new Random(5);
        var times = new List<double>();
        var hits = new List<double>();
        for (int b = 0; b < beats; b++)
        {
            double kick = b * beat, hat = kick + beat / 2;
            times.Add(kick);
            hits.Add(kick);
            hits.Add(hat);
            double phase = 0;
            for (int i = 0; i < 0.12 * rate; i++)
            {
                double t = (double)i / rate;
                phase += 2 * Math.PI * (150 - 110 * t / 0.12) / rate;
                samples[(int)(kick * rate) + i] += (float)(0.7 * Math.Sin(phase) * FadeOut(t, 0.02, 0.12));
            }
            for (int i = 0; i < 0.04 * rate; i++)
                samples[(int)(hat * rate) + i] += (float)(0.2 * (random.NextDouble() * 2 - 1) * FadeOut((double)i / rate, 0.005, 0.04));
            if (!snares || b % 2 == 0) continue;
            double dark = 0;
            for (int i = 0; i < 0.15 * rate; i++)
            {
                dark += 0.3 * (random.NextDouble() * 2 - 1 - dark); // noise with its top softened
                samples[(int)(kick * rate) + i] += (float)(0.8 * dark * FadeOut((double)i / rate, 0.03, 0.15));
            }
        }
        string name = snares ? $"offbeat hats, snares {bpm:0} BPM" : $"offbeat hats {bpm:0} BPM";
        return new Song(name, new AudioClip(name, samples, 1, rate), bpm, times, hits);
    }

    /// <summary>1 until <paramref name="from"/>, then falling straight to 0 at <paramref name="to"/>.</summary>
    static double FadeOut(double t, double from, double to) => t < from ? 1 : Math.Max(0, (to - t) / (to - from));

    /// <summary>Twenty seconds at one tempo, then twenty at another.</summary>
    public static Song TempoChange(double from = 120, double to = 140)
    {
        var first = FromPattern("a", Groove(from, 20));
        var second = FromPattern("b", Groove(to, 20));
        double join = first.Beats.Count * 60 / from;
        int frames = (int)Math.Round(join * first.Clip.SampleRate);
        var samples = new float[frames + second.Clip.FrameCount];
        first.Clip.Samples[..Math.Min(frames, first.Clip.FrameCount)].CopyTo(samples);
        for (int i = 0; i < second.Clip.FrameCount; i++) samples[frames + i] += second.Clip.Samples[i];
        double offset = (double)frames / first.Clip.SampleRate;
        var beats = first.Beats.Concat(second.Beats.Select(b => b + offset)).ToList();
        var hits = first.Hits.Where(h => h < offset).Concat(second.Hits.Select(h => h + offset)).ToList();
        return new Song($"tempo change {from:0} to {to:0} BPM", new AudioClip("tempo change", samples, 1, first.Clip.SampleRate), from, beats, hits, Steady: false);
    }

    public static Song SilenceFirst(double bpm = 124, double silence = 10)
    {
        var song = Steady(bpm);
        int pad = (int)(silence * song.Clip.SampleRate);
        var samples = new float[pad + song.Clip.FrameCount];
        song.Clip.Samples.CopyTo(samples.AsSpan(pad));
        return song with { Name = $"{silence:0} s of silence first", Clip = new AudioClip("silence first", samples, 1, song.Clip.SampleRate), Beats = song.Beats.Select(b => b + silence).ToList(), Hits = song.Hits.Select(h => h + silence).ToList() };
    }

    public static Song WithNoise(double bpm = 116, float noise = 0.08f)
    {
        var song = Steady(bpm);
        var random = new Random(11);
        var samples = song.Clip.Samples.ToArray();
        for (int i = 0; i < samples.Length; i++) samples[i] += noise * (float)(random.NextDouble() * 2 - 1);
        return song with { Name = "with noise", Clip = new AudioClip("noise", samples, 1, song.Clip.SampleRate) };
    }

    /// <summary>The song scaled so its peak is at <paramref name="peakDb"/> dBFS.</summary>
    public static Song Quiet(double bpm = 132, double peakDb = -20)
    {
        var song = Steady(bpm);
        var samples = song.Clip.Samples.ToArray();
        float peak = samples.Max(Math.Abs);
        float scale = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
        return song with { Name = $"{peakDb:0} dBFS", Clip = new AudioClip("quiet", samples, 1, song.Clip.SampleRate) };
    }

    /// <summary>The song driven <paramref name="drive"/> times too loud and cut off at full scale.</summary>
    public static Song Clipped(double bpm = 132, float drive = 4)
    {
        var song = Steady(bpm);
        var samples = song.Clip.Samples.ToArray();
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * drive, -1, 1);
        return song with { Name = "clipped", Clip = new AudioClip("clipped", samples, 1, song.Clip.SampleRate) };
    }

    /// <summary>Stereo with the music on the right and nothing on the left.</summary>
    public static Song RightChannelOnly(double bpm = 140)
    {
        var song = Steady(bpm);
        var mono = song.Clip.Samples;
        var stereo = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++) stereo[2 * i + 1] = mono[i];
        return song with { Name = "right channel only", Clip = new AudioClip("right only", stereo, 2, song.Clip.SampleRate) };
    }

    static string Groove(double bpm, double seconds) => $$"""
        { "tempo": {{bpm}},
          "sections": { "a": { "bars": {{Bars(bpm, seconds)}}, "kick": "x... x... x... x...", "snare": ".... x... .... x...",
            "hihat": "..x. ..x. ..x. ..x.", "bass": "A1 - . A1  A2 . A1 .  C2 - . C2  G1 . E1 .",
            "lead": "A4 - - -  C5 - - .  E5 - D5 -  C5 - - ." } },
          "arrangement": ["a"] }
        """;

    static int Bars(double bpm, double seconds) => Math.Max(2, (int)Math.Ceiling(seconds / (4 * 60 / bpm)));

    /// <summary>Renders a pattern; its beats are its kicks, one on every beat.</summary>
    static Song FromPattern(string name, string json)
    {
        var track = Synthesizer.Render(MusicPattern.Parse(json, name));
        var pattern = track.Pattern;
        int beats = pattern.TotalSteps / pattern.StepsPerBeat;
        var times = Enumerable.Range(0, beats).Select(b => b * pattern.SecondsPerBeat).ToList();
        var stereo = track.Clip.Samples;
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        var hits = track.Onsets.Select(o => o.Time).Distinct().ToList();
        return new Song(name, new AudioClip(name, mono, 1, track.Clip.SampleRate), pattern.Tempo, times, hits);
    }
}
