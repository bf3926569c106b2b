namespace BeatRider.Engine;

/// <summary>Seconds and frames at the mixer rate, the rate every note is rendered at.</summary>
static class SynthTime
{
    public static int Frames(double seconds) => (int)Math.Ceiling(seconds * AudioMixer.SampleRate);

    public static double Seconds(int frame) => (double)frame / AudioMixer.SampleRate;
}
