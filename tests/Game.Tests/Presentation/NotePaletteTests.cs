/*
 * Checks the palettes first as numbers and then as pixels. For the numbers, each pair of drawn
 * judgement colours goes through a colour-vision matrix into L*a*b*, where the distance between
 * them is measured. For the pixels, the accessibility setting is changed in a running menu and the
 * same point of the note art is read back after each change. That test ends on the default
 * palette, and xUnit does not run the tests of one collection in parallel with each other.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The palettes of the notes and judgements: told apart by every eye they are meant for, and drawn on the art.</summary>
[Collection(ParallelTests.NotePalette)]
public sealed class NotePaletteTests
{
    // Full-strength colour-vision deficiencies in linear RGB (Machado, Oliveira and Fernandes, 2009).
    static readonly Dictionary<string, double[,]> Vision = new()
    {
        ["normal"] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>
    /// Undoes the sRGB curve, because the matrices work on linear light: 0.5 becomes about 0.214.
    /// </summary>
    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>CIE L*a*b* of a colour as seen with the given vision.</summary>
    static (double L, double A, double B) Lab(Color c, double[,] m)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The rows can leave the range 0 to 1, so the result is clamped: pure green under
        // protanopia gives a red of 1.052583, which becomes 1.
        double sr = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1);
        double sg = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1);
        double sb = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1);
        // Dividing by the white point brings white to about 1 on all three axes, hence L near 100
        // and A and B near 0.
        double x = (0.4124 * sr + 0.3576 * sg + 0.1805 * sb) / 0.95047, y = 0.2126 * sr + 0.7152 * sg + 0.0722 * sb, z = (0.0193 * sr + 0.1192 * sg + 0.9505 * sb) / 1.08883;
        // Near zero a straight line replaces the cube root; black gives 16/116, which makes L
        // exactly 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    static double Difference(Color a, Color b, double[,] vision)
    {
        var (l1, a1, b1) = Lab(a, vision);
        var (l2, a2, b2) = Lab(b, vision);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void The_colour_blind_safe_judgements_and_note_kinds_stay_far_apart_for_every_kind_of_colour_vision(string vision)
    {
        // Far apart: a difference of 20 is plain at a glance (2 is about the least anyone sees).
        var drawn = NotePalette.JudgementColours.Select(NotePalette.ColourBlindSafe.DrawnAs).ToArray();
        // Starting at i + 1 takes each pair once and never sets a colour against itself, which
        // would differ by 0.
        for (int i = 0; i < drawn.Length; i++)
            for (int j = i + 1; j < drawn.Length; j++)
                Assert.True(Difference(drawn[i], drawn[j], Vision[vision]) >= 20,
                    $"{vision}: judgement colours {i} and {j} differ by {Difference(drawn[i], drawn[j], Vision[vision]):0.0}");
    }

    [Fact]
    public void A_palette_recolours_the_note_and_effect_art_at_once_and_the_default_brings_back_the_painted_colours()
    {
        var run = new MenuRun();
        var art = new GameArt(run.Runtime.Resources, run.Runtime.Log);
        var tap = art["notes", "tap"];
        // Reads the texture anew at each call, offset by the sprite's place in it.
        Color Middle() => tap.Texture.GetPixel(tap.Rect.X + 5, tap.Rect.Y + 7);
        var painted = Middle();
        // Should the art change so that this point shows something else, the test stops here and
        // not in a puzzling comparison below.
        Assert.Contains(painted, NotePalette.JudgementColours.Concat([Color.FromHex("#c0fcff"), Color.FromHex("#0f8fb0")]));
        int version = tap.Texture.Version;

        run.Runtime.Settings.ChangeAccessibility(v => v with { Palette = NotePalette.ColourBlindSafe.Name });
        Assert.Equal(NotePalette.ColourBlindSafe.DrawnAs(painted), Middle());
        Assert.NotEqual(painted, Middle());
        Assert.True(tap.Texture.Version > version, "the window uploads the texture again");
        // The expected colour is worked from the painted one, not from the pixel as it now stands,
        // so palettes must not pile up on each other.
        run.Runtime.Settings.ChangeAccessibility(v => v with { Palette = NotePalette.HighContrast.Name });
        Assert.Equal(NotePalette.HighContrast.DrawnAs(painted), Middle());
        run.Runtime.Settings.ChangeAccessibility(v => v with { Palette = NotePalette.Default.Name });
        Assert.Equal(painted, Middle());
    }
}
