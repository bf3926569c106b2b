using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The colours of the normal, good and perfect hits under a palette, as their words show them:
/// the timing displays (the hit-error bar, the results' histogram) colour each window with them.
/// </summary>
public readonly record struct HitColours(Color Normal, Color Good, Color Perfect)
{
    /// <summary>The colour of the window a timing error falls in; one beyond them all takes the normal's.</summary>
    public Color Of(double error, HitWindows windows)
    {
        double off = Math.Abs(error);
        return off <= windows.Perfect ? Perfect : off <= windows.Good ? Good : Normal;
    }

    /// <summary>Each half way to white: ticks that stand out from the bands they fall in.</summary>
    public HitColours Lighter => new(Light(Normal), Light(Good), Light(Perfect));

    /// <summary>Each darker, for the bands under the ticks.</summary>
    public HitColours Dimmer => new(Dim(Normal), Dim(Good), Dim(Perfect));

    static Color Light(Color c) => new(0.5f + c.R * 0.5f, 0.5f + c.G * 0.5f, 0.5f + c.B * 0.5f);

    static Color Dim(Color c) => new(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f);
}
