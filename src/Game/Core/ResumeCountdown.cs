using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// After the pause menu's resume: 3, 2, 1 a beat apart over the still frozen play, then "GO" as
/// play and music go on together. Meanwhile the screen is a modal panel, so the bike takes no
/// press and no note is judged; Escape pauses again. The count runs on real time.
/// </summary>
public sealed class ResumeCountdown : Component
{
    public const int Count = 3;
    /// <summary>How long "GO" stays up once play has resumed.</summary>
    public const double GoSeconds = 0.5;

    public GameManager gm = null!;
    public SceneObject countScreen = null!;
    public UIText countText = null!;
    public SceneObject goText = null!;
    /// <summary>One count, in real seconds: the level's beat, kept between a quick and a slow count.</summary>
    public double beatSeconds = 0.5;

    double startedAt = double.NaN;
    double goAt = double.NaN;

    public bool IsCounting => !double.IsNaN(startedAt);

    /// <summary>Starts the count; play stays frozen until it ends.</summary>
    public void Begin()
    {
        startedAt = Time.UnscaledTimeAsDouble;
        countScreen.SetActive(true);
        goText.SetActive(false);
        Show(Count);
    }

    /// <summary>Stops the count without resuming (the pause menu came back).</summary>
    public void Cancel()
    {
        startedAt = double.NaN;
        countScreen.SetActive(false);
    }

    protected override void OnFrame()
    {
        double now = Time.UnscaledTimeAsDouble;
        if (!double.IsNaN(goAt) && now - goAt >= GoSeconds)
        {
            goText.SetActive(false);
            goAt = double.NaN;
        }
        if (!IsCounting) return;
        if (PadControls.TakePause(Input))
        {
            Cancel();
            gm.TogglePauseMenu();
            return;
        }
        int step = (int)Math.Floor((now - startedAt) / beatSeconds + 1e-9);
        if (step < Count)
        {
            Show(Count - step);
            return;
        }
        Cancel();
        goText.SetActive(true);
        goAt = now;
        gm.ResumeLevel();
    }

    void Show(int number) => countText.Text = number.ToString(CultureInfo.InvariantCulture);
}
