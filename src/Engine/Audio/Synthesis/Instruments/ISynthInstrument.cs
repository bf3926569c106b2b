namespace BeatRider.Engine;

/// <summary>One voice of the synthesizer: renders a single note into a mono buffer.</summary>
interface ISynthInstrument
{
    /// <summary>Frames the note sounds for, tail included, when held <paramref name="gateSeconds"/>.</summary>
    int FrameCount(double gateSeconds);

    /// <summary>Adds the note into <paramref name="destination"/>, which starts at the note's onset and holds <see cref="FrameCount"/> frames.</summary>
    void Render(Span<float> destination, double gateSeconds, int midi, float velocity, uint seed);
}
