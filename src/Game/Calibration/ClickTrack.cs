using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The calibration's click track, synthesized: a short bright tick on every beat, a higher one
/// on the first of every four, after a moment of silence. The beat is not a whole number of
/// frames at the usual frame rates (30 to 240 a second), so the frame a press is read in falls
/// at a different point of each beat and the reading's granularity averages out over the taps.
/// </summary>
public static class ClickTrack
{
    public const double BeatSeconds = 0.6137;
    public const double FirstClickSeconds = 1.0;
    const double ClickSeconds = 0.035;

    public static AudioClip Make(int beats)
    {
        int rate = AudioMixer.SampleRate;
        double length = FirstClickSeconds + beats * BeatSeconds + 0.5;
        var samples = new float[(int)(length * rate) * 2];
        for (int beat = 0; beat < beats; beat++)
        {
            int start = (int)Math.Round((FirstClickSeconds + beat * BeatSeconds) * rate);
            double pitch = beat % 4 == 0 ? 1760 : 1320;
            int count = (int)(ClickSeconds * rate);
            for (int i = 0; i < count && start + i < samples.Length / 2; i++)
            {
                double t = (double)i / rate;
                // Sharp attack, fast decay: the onset is the moment the ear takes.
                float v = (float)(0.6 * Math.Sin(2 * Math.PI * pitch * t) * Math.Exp(-t / 0.008));
                samples[2 * (start + i)] = v;
                samples[2 * (start + i) + 1] = v;
            }
        }
        return new AudioClip("calibration clicks", samples, 2, rate);
    }
}
