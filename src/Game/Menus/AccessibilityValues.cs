using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The settings that fit the game to a player's eyes: how far apart the notes come (their
/// spacing on the road, not their timing), how large they are drawn, the colours of the notes
/// and judgements, larger interface text, and no flashes or shakes. Kept in settings.json beside
/// the game's other fields; a value out of its range is refused on load with a log line, and its
/// default used.
/// </summary>
public sealed record AccessibilityValues : ISettingsPart<AccessibilityValues>
{
    public static readonly SettingSteps NoteSpeeds = new(0.5f, 2f, 0.25f);
    public static readonly SettingSteps NoteSizes = new(0.75f, 1.5f, 0.25f);
    public static readonly SettingSteps TextScales = new(1f, 1.5f, 0.25f);

    /// <summary>Spacing of the notes on the road, times the level's: further apart they are seen sooner. Their beats stay where they are.</summary>
    public float NoteSpeed { get; init; } = 1;

    /// <summary>Notes are drawn this many times their size; what they are judged by does not change.</summary>
    public float NoteSize { get; init; } = 1;

    /// <summary>The colours of the notes and the judgements, by the name of a <see cref="NotePalette"/>.</summary>
    public string Palette { get; init; } = NotePalette.Default.Name;

    /// <summary>Interface text up to this many times its size, where its place holds it.</summary>
    public float TextScale { get; init; } = 1;

    /// <summary>No white flash on struck notes, no camera or health-bar shakes, no bursts.</summary>
    public bool ReduceFlashes { get; init; }

    public AccessibilityValues Normalised() => this with
    {
        NoteSpeed = NoteSpeeds.Holds(NoteSpeed) ? NoteSpeed : 1,
        NoteSize = NoteSizes.Holds(NoteSize) ? NoteSize : 1,
        Palette = NotePalette.Named(Palette) is { } known ? known.Name : NotePalette.Default.Name,
        TextScale = TextScales.Holds(TextScale) ? TextScale : 1,
    };

    public IEnumerable<string> Faults(string file)
    {
        if (!NoteSpeeds.Holds(NoteSpeed)) yield return NoteSpeeds.Refusal("noteSpeed", NoteSpeed, file);
        if (!NoteSizes.Holds(NoteSize)) yield return NoteSizes.Refusal("noteSize", NoteSize, file);
        if (!TextScales.Holds(TextScale)) yield return TextScales.Refusal("textScale", TextScale, file);
        if (NotePalette.Named(Palette) is null)
            yield return $"palette '{LogText.Escape(Palette ?? "")}' in {file} is none of {string.Join(", ", NotePalette.All.Select(p => p.Name))}; the default used";
    }

    /// <summary>A times-value as the page shows it: "x1.25".</summary>
    public static string Times(float value) => "x" + value.ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>The range of a setting the page moves in steps ("-" and "+"); a file may give any value inside it.</summary>
public readonly record struct SettingSteps(float Min, float Max, float Step)
{
    public bool Holds(float value) => float.IsFinite(value) && value >= Min && value <= Max;

    /// <summary>Moved by <paramref name="steps"/>, on the steps' grid and held in the range.</summary>
    public float Moved(float value, int steps) => Math.Clamp(MathF.Round(value / Step + steps) * Step, Min, Max);

    public string Refusal(string field, float value, string file) =>
        $"{field} {value.ToString(CultureInfo.InvariantCulture)} in {file} is outside {AccessibilityValues.Times(Min)} to {AccessibilityValues.Times(Max)}; the default x1.00 used";
}

/// <summary>The accessibility part of the settings file.</summary>
public static class AccessibilitySettings
{
    public static AccessibilityValues Accessibility(this Settings settings) => settings.Part<AccessibilityValues>();

    public static void ChangeAccessibility(this Settings settings, Func<AccessibilityValues, AccessibilityValues> change) => settings.ChangePart(change);

    /// <summary>Flashes, shakes and bursts are left out for this player.</summary>
    public static bool ReducesFlashes(this Runtime rt) => rt.Settings.Accessibility().ReduceFlashes;
}
