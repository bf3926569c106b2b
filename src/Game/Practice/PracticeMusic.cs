using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The slowed copies of the music for practice, kept by the session so that starting again
/// (or going round a loop) does not stretch the song again. Kept by the clip itself, not its
/// name: two songs' files may share a name ("01.mp3") and must not share a slowed copy.
/// </summary>
public sealed class PracticeMusic
{
    readonly Dictionary<(AudioClip Clip, double Rate, RateMode Mode), AudioClip> slowed = new();

    /// <summary>A slowed copy made already; null when it has yet to be made.</summary>
    public AudioClip? Find(AudioClip clip, PracticeRun run) =>
        slowed.GetValueOrDefault((clip, run.Rate, run.Mode));

    public void Keep(AudioClip clip, PracticeRun run, AudioClip slowedClip)
    {
        // One song at a time: a slowed song is tens of megabytes.
        foreach (var key in slowed.Keys.Where(k => k.Clip != clip).ToList()) slowed.Remove(key);
        slowed[(clip, run.Rate, run.Mode)] = slowedClip;
    }

    /// <summary>Lets go of the slowed copies of a clip that is itself let go.</summary>
    public void Drop(AudioClip clip)
    {
        foreach (var key in slowed.Keys.Where(k => k.Clip == clip).ToList()) slowed.Remove(key);
    }

    /// <summary>The music as the practice run plays it: kept, or slowed here when the menu had not slowed it beforehand.</summary>
    public AudioClip For(AudioClip clip, PracticeRun run)
    {
        if (Find(clip, run) is { } kept) return kept;
        var made = PlaybackRate.Slow(clip, run.Rate, run.Mode);
        Keep(clip, run, made);
        return made;
    }
}
