using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The offset calibration screen: plays the click track, counts the player in, times a press
/// of any key against the clicks for <see cref="TapBeats"/> beats, then proposes the median
/// error as the audio offset, with the spread, for the player to accept or try again.
/// </summary>
public sealed class CalibrationMenu : Component
{
    public const int CountInBeats = 4, TapBeats = 20;

    public SceneObject screen = null!;
    public AudioSource clicks = null!;
    public UIText statusText = null!, resultText = null!;
    public UIImage pulse = null!;
    public Button acceptButton = null!, retryButton = null!;
    /// <summary>Music playing under the screen (the menu's), paused while the clicks play.</summary>
    public AudioSource? backgroundMusic;
    public Button? returnTo;

    AudioClip? track;
    TapCalibration? session;
    // The track's position at the last two frames: a press read now happened between them.
    double lastPosition;
    bool tapping;
    bool musicWasPlaying;

    public bool IsOpen => screen.ActiveSelf;

    public bool IsTapping => tapping;

    /// <summary>The run in progress or just finished; null before the first.</summary>
    public TapCalibration? Session => session;

    public void Open()
    {
        screen.SetActive(true);
        if (backgroundMusic is { IsPlaying: true } music)
        {
            musicWasPlaying = true;
            music.Pause();
        }
        StartTapping();
    }

    public void StartTapping()
    {
        track ??= ClickTrack.Make(CountInBeats + TapBeats);
        session = new TapCalibration(ClickTrack.FirstClickSeconds, ClickTrack.BeatSeconds, CountInBeats, TapBeats);
        clicks.Clip = track;
        clicks.Time = 0;
        clicks.Play();
        lastPosition = 0;
        tapping = true;
        resultText.Text = "";
        acceptButton.Owner.SetActive(false);
        retryButton.Owner.SetActive(false);
        Runtime.UI.ClearSelection();
    }

    public void Accept()
    {
        if (session?.ProposedOffsetMs is { } ms) Runtime.Settings.Change(v => v with { AudioOffsetMs = ms });
        Close();
    }

    public void Close()
    {
        tapping = false;
        clicks.Stop();
        screen.SetActive(false);
        if (musicWasPlaying) backgroundMusic?.UnPause();
        musicWasPlaying = false;
        Runtime.UI.ClearSelection();
        returnTo?.Select();
    }

    /// <summary>
    /// Where the click track is as the player hears it, in seconds of the clip (the device's
    /// heard frame, as the level's music clock reads it, without the offset being measured):
    /// the one place presses are timed against.
    /// </summary>
    public double PlayedSeconds => (double)clicks.Voice.ReadHeard(Runtime.Audio.HeardFrame).ElapsedFrames / AudioMixer.SampleRate;

    protected override void OnFrame()
    {
        if (!tapping || session is null) return;
        Runtime.UI.ClearSelection(); // every key is a tap: no button may take Space or Enter
        double now = PlayedSeconds;
        // The input read this frame holds the presses made since the previous frame, up to this
        // frame's clock: the middle of that stretch of the track is the best guess of when,
        // whatever the frame rate.
        double pressedAt = (lastPosition + now) / 2, previousPosition = lastPosition;
        lastPosition = now;
        if (PadControls.TakeBack(Input))
        {
            Close();
            return;
        }
        if (Input.TryGetAnyKeyDown(out var key))
        {
            Input.Consume(key);
            session.Press(pressedAt);
        }
        else if (Input.GetMouseButtonDown(MouseButton.Left) && Runtime.UI.Hovered is null)
        {
            // A click off the buttons taps too, so the mouse alone can measure the offset.
            session.Press(pressedAt);
        }
        else if (Input.Pads.TryGetAnyDown(out var button) && Input.Pads.TryGetDown(button, out var arrived))
        {
            // A pad press knows its moment: where the track was then, within this frame's stretch.
            Input.Pads.Consume(button);
            session.Press(Math.Clamp(now - (Time.UnscaledTimeAsDouble - arrived), previousPosition, now));
        }
        ShowProgress(now);
        if (session.IsComplete(now)) Finish();
    }

    void ShowProgress(double now)
    {
        int beat = (int)Math.Floor((now - session!.FirstClickSeconds) / session.BeatSeconds);
        double sinceClick = beat < 0 ? double.PositiveInfinity : now - session.ClickAt(beat);
        pulse.Color = pulse.Color.WithAlpha((float)Math.Exp(-sinceClick / 0.12));
        statusText.Text = beat < CountInBeats
            ? "Get ready: " + (beat < 0 ? CountInBeats : CountInBeats - beat).ToString(CultureInfo.InvariantCulture)
            : $"Tap on every click   {session.Taps} / {TapBeats}";
    }

    void Finish()
    {
        tapping = false;
        clicks.Stop();
        var s = session!;
        retryButton.Owner.SetActive(true);
        statusText.Text = $"{s.Taps} taps";
        if (s.ProposedOffsetMs is { } ms)
        {
            resultText.Text = $"Proposed offset {SettingsMenu.OffsetLabel(ms)}   (spread {s.SpreadMs.ToString("F0", CultureInfo.InvariantCulture)} ms; now {SettingsMenu.OffsetLabel(Runtime.Settings.Values.AudioOffsetMs)})";
            acceptButton.Owner.SetActive(true);
            acceptButton.Select();
        }
        else
        {
            resultText.Text = $"Too few taps to judge (at least {TapCalibration.MinimumTaps}). Try again.";
            retryButton.Select();
        }
        Log.Info($"calibration: {s.Taps} taps, proposed {s.ProposedOffsetMs?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}, spread {s.SpreadMs:F1} ms");
    }
}
