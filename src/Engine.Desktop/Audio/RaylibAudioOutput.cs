using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Feeds the mixer to the sound device through a raylib audio stream (float, stereo, 44.1 kHz):
/// each frame it renders one buffer for every buffer the device has played.
/// </summary>
sealed class RaylibAudioOutput : IAudioOutput
{
    public const int BufferFrames = 1024;

    readonly float[] buffer = new float[BufferFrames * 2];
    readonly AudioStream stream;

    public RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
    }

    public unsafe void Pump(AudioMixer mixer)
    {
        // The stream double-buffers: at most two buffers can be waiting.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(buffer);
            fixed (float* samples = buffer) Raylib.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    public void Dispose() => Raylib.UnloadAudioStream(stream);
}
