using BeatRider.Engine;

namespace BeatRider.App.Demo;

/// <summary>The demo's looping music, synthesized from content/music/demo.json.</summary>
static class DemoMusic
{
    public const string PatternFile = "music/demo.json";

    /// <summary>The playing source, or null (logged) when the pattern is missing or broken: the demo runs silent then.</summary>
    public static AudioSource? Start(Runtime runtime)
    {
        if (runtime.Resources.ContentRoot is not { } root) return null;
        var path = Path.Combine(root, PatternFile);
        SynthesizedTrack track;
        try { track = SynthesizedTrack.Load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PatternFormatException)
        {
            runtime.Log.Error($"demo music: {e.Message}");
            return null;
        }
        var source = runtime.Create("Music").AddComponent<AudioSource>();
        source.Clip = track.Clip;
        source.Loop = true;
        source.Volume = 0.8f;
        source.PlayOnAwake = true;
        runtime.Log.Info($"demo music: '{track.Pattern.Title}', {track.Clip.LengthSeconds:F1} s loop at {track.Pattern.Tempo} BPM");
        return source;
    }
}
