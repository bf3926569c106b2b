namespace BeatRider.Engine;

/// <summary>
/// Plays a clip from a scene object through the runtime's mixer. Behaviour of play, pause, stop,
/// mute and one-shots is that of <see cref="AudioVoice"/>. Deactivating the object stops the
/// source; activating it plays the clip again if <see cref="PlayOnAwake"/> is set. The source
/// runs on real time: a time scale of 0 does not pause it (pause it yourself).
/// </summary>
public sealed class AudioSource : Component
{
    [SceneSet] AudioClip? clip;
    [SceneSet] float volume = 1;
    [SceneSet] bool loop;
    [SceneSet] bool mute;
    [SceneSet] bool playOnAwake;
    readonly AudioVoice voice = new();

    public AudioClip? Clip { get => clip; set { voice.Clip = value; clip = value; } }

    public float Volume { get => volume; set { voice.Volume = value; volume = voice.Volume; } }

    public bool Loop { get => loop; set => voice.Loop = loop = value; }

    public bool Mute { get => mute; set => voice.Mute = mute = value; }

    /// <summary>Start the clip when the object becomes active (default false).</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public bool IsPlaying => voice.IsPlaying;

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    public new double Time { get => voice.Time; set => voice.Time = value; }

    /// <summary>The voice in the mixer, for code that works with voices directly.</summary>
    public AudioVoice Voice => voice;

    public void Play() => voice.Play();

    public void Stop() => voice.Stop();

    public void Pause() => voice.Pause();

    public void UnPause() => voice.UnPause();

    public void PlayOneShot(AudioClip sound, float volumeScale = 1) => voice.PlayOneShot(sound, volumeScale);

    public void GetOutputData(float[] samples, int channel) => voice.GetOutputData(samples, channel);

    public void GetSpectrumData(float[] samples, int channel, FftWindow window) => voice.GetSpectrumData(samples, channel, window);

    protected internal override void OnCreated() => JoinMixer();

    protected internal override void OnRemoved()
    {
        voice.Stop();
        voice.Mixer?.Remove(voice);
    }

    internal override void OnBecameActive()
    {
        JoinMixer();
        if (playOnAwake) voice.Play();
    }

    internal override void OnBecameInactive() => voice.Stop();

    void JoinMixer()
    {
        if (voice.Mixer is not null) return;
        // Copies get their scene-set fields written directly; bring the voice in line with them.
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Loop = loop;
        voice.Mute = mute;
        Runtime.Audio.Add(voice);
    }
}
