using System.Collections;
using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The level select's practice choice, and the slowing of the music before a practice run, off the frame thread.</summary>
public sealed partial class MainMenuManager
{
    public UIText? practiceRateText, practicePitchText;
    PracticeRun? practice;
    RateMode practicePitch = RateMode.KeepPitch;
    SlowingJob? slowing;

    /// <summary>The slowing of the music under way for a practice run; null when none is.</summary>
    public SlowingJob? Slowing => slowing;

    /// <summary>The level select's practice rate: off, then 1.00 down to 0.50 in steps, then off again.</summary>
    public void NextPracticeRate()
    {
        if (slowing is not null) return;
        practice = PracticeRun.Next(practice, practicePitch);
        if (practiceRateText is not null) practiceRateText.Text = PracticeRun.Label(practice);
    }

    public void TogglePracticePitch()
    {
        if (slowing is not null) return;
        practicePitch = practicePitch == RateMode.KeepPitch ? RateMode.ChangePitch : RateMode.KeepPitch;
        if (practice is not null) practice = practice with { Mode = practicePitch };
        if (practicePitchText is not null) practicePitchText.Text = PitchLabel(practicePitch);
    }

    public static string PitchLabel(RateMode mode) => mode == RateMode.KeepPitch ? "Pitch: kept" : "Pitch: lowered";

    /// <summary>
    /// Whether the level's slowed music is made already; if not, starts making it, showing the
    /// progress on the rate button, and loads the level once it is done.
    /// </summary>
    bool PracticeMusicReady(string sceneName, PracticeRun run)
    {
        if (slowing is not null) return false;
        if (GameScenes.BuiltInLevel(Runtime, sceneName) is not { } level) return true;
        var clip = new GameContent(Runtime).RequiredMusic(level.Music);
        if (GameSession.Of(Runtime).PracticeMusic.Find(clip, run) is not null) return true;
        slowing = SlowingJob.Start(clip, run.Rate, run.Mode);
        StartRoutine(WaitForSlowing(sceneName, clip, run, slowing));
        return false;
    }

    IEnumerator WaitForSlowing(string sceneName, AudioClip clip, PracticeRun run, SlowingJob job)
    {
        while (!job.IsDone)
        {
            if (practiceRateText is not null) practiceRateText.Text = "Slowing the music " + (job.Progress * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
        slowing = null;
        if (practiceRateText is not null) practiceRateText.Text = PracticeRun.Label(practice);
        if (job.Result is not { } slowed)
        {
            if (practiceRateText is not null) practiceRateText.Text = "Could not slow the music";
            Log.Error($"practice: the music could not be slowed: {job.Error?.Message ?? "cancelled"}");
            job.Dispose();
            yield break;
        }
        job.Dispose();
        GameSession.Of(Runtime).PracticeMusic.Keep(clip, run, slowed);
        LoadSpecificScene(sceneName);
    }

    protected override void OnRemoved()
    {
        slowing?.Dispose();
        slowing = null;
    }
}
