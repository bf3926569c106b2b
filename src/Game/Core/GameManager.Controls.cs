using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>In-game controls: pause menu, mute, navigation between scenes and camera shakes.</summary>
public sealed partial class GameManager
{
    public SceneObject pauseMenu = null!;
    float previousVolume;
    public Button? muteUnmuteButton;
    public Sprite? muteImage, unmuteImage;
    public float magn = 1, rough = 1, fadeIn = 0.1f, fadeOut = 2;
    public Vector3 posInf, rotInf;
    public float magn_L = 1, rough_L = 1, fadeIn_L = 0.1f, fadeOut_L = 2;

    /// <summary>Counts the player back in after the pause menu; without one, play resumes at once.</summary>
    public ResumeCountdown? resumeCountdown;

    public void TogglePauseMenu()
    {
        if (!pauseMenu.ActiveSelf)
        {
            resumeCountdown?.Cancel();
            pauseMenu.SetActive(true);
            PauseLevel();
            return;
        }
        pauseMenu.SetActive(false);
        if (!startPlaying) return;
        if (resumeCountdown is not null) resumeCountdown.Begin();
        else ResumeLevel();
    }

    /// <summary>
    /// Mutes or unmutes the music. The choice and the volume live in the player's settings, so
    /// they hold across a restart, the next level and the next start of the game.
    /// </summary>
    public void ToggleMuteAudio()
    {
        if (muteUnmuteButton is null) return;
        if (mainMusic.Mute)
        {
            SetMuteButtonLook(unmuteImage, unmuteState);
            mainMusic.Mute = false;
            Runtime.Settings.Change(v => v with { Muted = false });
            if (volumeSlider is not null) volumeSlider.Value = previousVolume;
        }
        else
        {
            SetMuteButtonLook(muteImage, muteState);
            mainMusic.Mute = true;
            previousVolume = mainMusic.Volume;
            Runtime.Settings.Change(v => v with { Muted = true });
            if (volumeSlider is not null) volumeSlider.Value = 0;
        }
    }

    /// <summary>The volume slider's action. At 0 while muted it only shows the mute; moved up, it unmutes.</summary>
    public void SetMusicVolume(float volume)
    {
        if (mainMusic.Mute)
        {
            if (volume <= 0) return;
            SetMuteButtonLook(unmuteImage, unmuteState);
            mainMusic.Mute = false;
            Runtime.Settings.Change(v => v with { Muted = false });
        }
        mainMusic.Volume = volume;
        previousVolume = mainMusic.Volume;
        Runtime.Settings.Change(v => v with { MusicVolume = volume });
    }

    /// <summary>The effects slider's action: the volume of the hit and miss sounds.</summary>
    public void SetEffectsVolume(float volume) => Runtime.Settings.Change(v => v with { EffectsVolume = volume });

    /// <summary>The player's music settings on the music, the slider and the mute button, at start-up.</summary>
    void ApplySoundSettings()
    {
        var values = Runtime.Settings.Values;
        mainMusic.Volume = values.MusicVolume;
        mainMusic.Mute = values.Muted;
        previousVolume = values.MusicVolume;
        volumeSlider?.SetValueWithoutNotify(values.Muted ? 0 : values.MusicVolume);
        if (muteUnmuteButton is null) return;
        if (values.Muted) SetMuteButtonLook(muteImage, muteState);
        else SetMuteButtonLook(unmuteImage, unmuteState);
    }

    void SetMuteButtonLook(Sprite? image, ButtonSprites sprites)
    {
        if (muteUnmuteButton!.TargetImage is { } target) target.Sprite = image;
        muteUnmuteButton.Sprites = sprites;
    }

    /// <summary>Reloads the level straight into play: no tutorial, story or dialogue, and a short lead-in.</summary>
    public void RestartGame() => Reload(straightIntoPlay: true);

    void Reload(bool straightIntoPlay)
    {
        if (leaving) return;
        SceneChangeParam.For(Runtime).SkipTutorial = true;
        SceneChangeParam.For(Runtime).StraightIntoPlay = straightIntoPlay;
        LoadScene(Runtime.Scenes.ActiveIndex);
    }

    public void NextLevel()
    {
        if (leaving) return;
        SceneChangeParam.For(Runtime).SkipTutorial = false;
        SceneChangeParam.For(Runtime).StraightIntoPlay = false;
        // A practice's section was chosen for this level: the next one is practised from its start.
        if (GameSession.Of(Runtime).Practice is { } practice) GameSession.Of(Runtime).Practice = practice with { FromBar = 1, Loop = false };
        int next = Runtime.Scenes.ActiveIndex + 1;
        if (next >= Runtime.Scenes.List.Count || Runtime.Scenes.List.NameAt(next) == SongScene.Name)
        {
            // The last level has no successor: back to the menu rather than nowhere.
            Log.Info($"'{Runtime.Scenes.ActiveName}' is the last level; no next level, back to the menu");
            next = 0;
        }
        LoadScene(next);
    }

    public void LoadSpecificLevel(string levelName)
    {
        if (leaving) return;
        SceneChangeParam.For(Runtime).SkipTutorial = false;
        SceneChangeParam.For(Runtime).StraightIntoPlay = false;
        if (LiveLoader() is { } loader) loader.StartLoadLevel(levelName);
        else Runtime.Scenes.Load(levelName);
        leaving = LiveLoader()?.Loading ?? true;
    }

    public void QuitToMenu() => LoadScene(0);

    bool leaving;

    /// <summary>A scene change is under way: a further one asked for (a mashed button) is ignored.</summary>
    public bool Leaving => leaving;

    void LoadScene(int index)
    {
        if (leaving) return;
        if (LiveLoader() is { } loader) loader.StartLoadLevel(index);
        else Runtime.Scenes.Load(index);
        leaving = LiveLoader()?.Loading ?? true;
    }

    LevelLoader? LiveLoader() => LevelLoader.LiveIn(Runtime);

    public void ShakeCamera() => StartShake(magn, rough, fadeIn, fadeOut);

    public void ShakeCamera_mini() => StartShake(magn_L, rough_L, fadeIn_L, fadeOut_L);

    void StartShake(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (Runtime.ReducesFlashes()) return;
        var shake = CameraShaker.Instance.ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime);
        shake.PositionInfluence = posInf;
        shake.RotationInfluence = rotInf;
    }
}
