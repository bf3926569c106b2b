using System.Collections;
using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The music of a practice run slowed before the ride, off the frame thread (a song takes
/// seconds): a menu waits on it in a routine, shows its progress, and goes on to the ride once
/// the slowed music is kept in the session, where the level finds it.
/// </summary>
public sealed class PracticeSlowing : IDisposable
{
    readonly Runtime rt;
    readonly AudioClip clip;
    readonly PracticeRun run;

    PracticeSlowing(Runtime rt, AudioClip clip, PracticeRun run)
    {
        this.rt = rt;
        this.clip = clip;
        this.run = run;
        Job = SlowingJob.Start(clip, run.Rate, run.Mode);
    }

    public SlowingJob Job { get; }

    /// <summary>Starts slowing the music; null when the session has it slowed already.</summary>
    public static PracticeSlowing? StartIfNeeded(Runtime rt, AudioClip clip, PracticeRun run) =>
        GameSession.Of(rt).PracticeMusic.Find(clip, run) is null ? new PracticeSlowing(rt, clip, run) : null;

    public static string ProgressText(double progress) => "Slowing the music " + (progress * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// A routine: shows the progress each frame until the job ends, then keeps the slowed music
    /// and calls <paramref name="ride"/>; a failure is logged and said by <paramref name="fail"/>.
    /// </summary>
    public IEnumerator Until(Action<double> progress, Action ride, Action<string> fail)
    {
        while (!Job.IsDone)
        {
            progress(Job.Progress);
            yield return null;
        }
        if (Job.Result is not { } slowed)
        {
            rt.Log.Error($"practice: the music could not be slowed: {LogText.Escape(Job.Error?.Message ?? "cancelled")}");
            fail("Could not slow the music");
            yield break;
        }
        GameSession.Of(rt).PracticeMusic.Keep(clip, run, slowed);
        ride();
    }

    public void Dispose() => Job.Dispose();
}
