/*
 * Scales each float channel by 255, rounds and clamps it to a raylib byte, so 1.2 gives 255.
 */
namespace BeatRider.Engine.Desktop;

static class RaylibColors
{
    public static Raylib_cs.Color From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
