using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A colouring of the notes and the judgements, drawn by recolouring the notes' and the effects'
/// sheets. The art keeps one family of colours for each kind: cyan for tap notes and the normal
/// hit, magenta for holds and the good hit, gold for chords and the perfect hit (and the boss's
/// explosions), red and greys for the miss. A palette swaps whole families, so a note kind and
/// its judgement keep sharing a colour.
/// </summary>
public sealed class NotePalette
{
    /// <summary>The family colours as painted, in each sheet's palette.</summary>
    static class Painted
    {
        public static readonly Color Outline = Color.FromHex("#0b0716");
        public static readonly Color[] Cyan = [Color.FromHex("#22e6ff"), Color.FromHex("#c0fcff"), Color.FromHex("#0f8fb0"), Color.FromHex("#22e6ff70"), Color.FromHex("#22e6ff30")];
        public static readonly Color[] Magenta = [Color.FromHex("#ff2fb4"), Color.FromHex("#ff9ae6"), Color.FromHex("#a3135c"), Color.FromHex("#ff2fb470"), Color.FromHex("#ff2fb430")];
        public static readonly Color[] Gold = [Color.FromHex("#ffc04d"), Color.FromHex("#fff2a8"), Color.FromHex("#ff8a1e"), Color.FromHex("#ffc04d70"), Color.FromHex("#ffc04d30")];
        public static readonly Color[] Red = [Color.FromHex("#ff3b4a"), Color.FromHex("#8c1d33")];
    }

    /// <summary>A family's new colours: main, highlight, shade, glow and faint glow (a red family: main and shade).</summary>
    sealed record Family(Color Main, Color Highlight, Color Shade, Color Glow, Color FaintGlow);

    public static readonly NotePalette Default = new("default", "Default", []);

    /// <summary>Saturated fills on a black outline and no glows, to stand out from any road.</summary>
    public static readonly NotePalette HighContrast = new("highContrast", "High contrast",
        Swaps(
            cyan: new(Hex("#ffffff"), Hex("#ffffff"), Hex("#bdbdbd"), Clear, Clear),
            magenta: new(Hex("#ff33ff"), Hex("#ffb3ff"), Hex("#b000b0"), Clear, Clear),
            gold: new(Hex("#ffff00"), Hex("#ffffb0"), Hex("#ffd000"), Clear, Clear),
            red: (Hex("#ff0000"), Hex("#a00000")),
            outline: Hex("#000000")));

    /// <summary>
    /// Sky blue, vermillion and yellow (Okabe and Ito's set) and an uncoloured miss: apart in
    /// lightness as well as in hue, so they stay apart when red and green or blue and yellow are
    /// seen alike.
    /// </summary>
    public static readonly NotePalette ColourBlindSafe = new("colourBlindSafe", "Colour-blind safe",
        Swaps(
            cyan: new(Hex("#56b4e9"), Hex("#cde8f8"), Hex("#0072b2"), Hex("#56b4e970"), Hex("#56b4e930")),
            magenta: new(Hex("#d55e00"), Hex("#f2a36b"), Hex("#8a3c00"), Hex("#d55e0070"), Hex("#d55e0030")),
            gold: new(Hex("#f0e442"), Hex("#fbf6c4"), Hex("#bfae1f"), Hex("#f0e44270"), Hex("#f0e44230")),
            red: (Hex("#8a8a8a"), Hex("#505050")),
            outline: null));

    public static readonly IReadOnlyList<NotePalette> All = [Default, HighContrast, ColourBlindSafe];

    NotePalette(string name, string label, IReadOnlyList<(Color From, Color To)> swaps)
    {
        Name = name;
        Label = label;
        Colours = swaps;
    }

    /// <summary>The name in settings.json.</summary>
    public string Name { get; }

    /// <summary>The name on the settings page.</summary>
    public string Label { get; }

    /// <summary>Each painted colour and the colour it is drawn in.</summary>
    public IReadOnlyList<(Color From, Color To)> Colours { get; }

    /// <summary>What a painted colour is drawn in under this palette.</summary>
    public Color DrawnAs(Color painted)
    {
        foreach (var (from, to) in Colours)
            if (from == painted) return to;
        return painted;
    }

    public static NotePalette? Named(string? name) => All.FirstOrDefault(p => p.Name == name);

    /// <summary>The palette after this one on the settings page, round to the first.</summary>
    public NotePalette Next() => All[(IndexOf(this) + 1) % All.Count];

    static int IndexOf(NotePalette palette)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == palette) return i;
        return 0;
    }

    /// <summary>The colours painted for a tap note, a hold, a chord and the miss, as the normal, good, perfect and miss judgements show them.</summary>
    public static readonly Color[] JudgementColours = [Painted.Cyan[0], Painted.Magenta[0], Painted.Gold[0], Painted.Red[0]];

    /// <summary>The normal, good and perfect hits' colours in this palette.</summary>
    public HitColours Hits => new(DrawnAs(JudgementColours[0]), DrawnAs(JudgementColours[1]), DrawnAs(JudgementColours[2]));

    /// <summary>The palette the player chose (the default for a name the game does not know).</summary>
    public static NotePalette Chosen(Runtime rt) => Named(rt.Settings.Accessibility().Palette) ?? Default;

    /// <summary>Draws the notes' and the effects' sheets in this palette.</summary>
    public void Apply(GameArt art)
    {
        art["notes", "tap"].Texture.Recolour(Colours);
        art["effects", "hit1"].Texture.Recolour(Colours);
    }

    static readonly Color Clear = new(0, 0, 0, 0);

    static Color Hex(string hex) => Color.FromHex(hex);

    static List<(Color, Color)> Swaps(Family cyan, Family magenta, Family gold, (Color Main, Color Shade) red, Color? outline)
    {
        var swaps = new List<(Color, Color)>();
        void Add(Color[] painted, Family to)
        {
            Color[] drawn = [to.Main, to.Highlight, to.Shade, to.Glow, to.FaintGlow];
            for (int i = 0; i < painted.Length; i++) swaps.Add((painted[i], drawn[i]));
        }
        Add(Painted.Cyan, cyan);
        Add(Painted.Magenta, magenta);
        Add(Painted.Gold, gold);
        swaps.Add((Painted.Red[0], red.Main));
        swaps.Add((Painted.Red[1], red.Shade));
        if (outline is { } o) swaps.Add((Painted.Outline, o));
        return swaps;
    }
}
