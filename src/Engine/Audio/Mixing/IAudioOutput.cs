namespace BeatRider.Engine;

/// <summary>
/// Where the mix goes: the sound device, or nowhere at real-time rate. The frame loop calls
/// <see cref="Pump"/> once per frame; the output renders as many frames as its destination consumed.
/// </summary>
public interface IAudioOutput : IDisposable
{
    void Pump(AudioMixer mixer);
}
