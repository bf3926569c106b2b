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
    public const float MinNoteSpeed = 0.5f, MaxNoteSpeed = 2f, NoteSpeedStep = 0.25f;
    public const float MinNoteSize = 0.75f, MaxNoteSize = 1.5f, NoteSizeStep = 0.25f;
    public const float MinTextScale = 1f, MaxTextScale = 1.5f, TextScaleStep = 0.25f;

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
        NoteSpeed = InRange(NoteSpeed, MinNoteSpeed, MaxNoteSpeed) ? NoteSpeed : 1,
        NoteSize = InRange(NoteSize, MinNoteSize, MaxNoteSize) ? NoteSize : 1,
        Palette = NotePalette.Named(Palette) is { } known ? known.Name : NotePalette.Default.Name,
        TextScale = InRange(TextScale, MinTextScale, MaxTextScale) ? TextScale : 1,
    };

    public IEnumerable<string> Faults(string file)
    {
        if (!InRange(NoteSpeed, MinNoteSpeed, MaxNoteSpeed)) yield return Refused("noteSpeed", NoteSpeed, MinNoteSpeed, MaxNoteSpeed, file);
        if (!InRange(NoteSize, MinNoteSize, MaxNoteSize)) yield return Refused("noteSize", NoteSize, MinNoteSize, MaxNoteSize, file);
        if (!InRange(TextScale, MinTextScale, MaxTextScale)) yield return Refused("textScale", TextScale, MinTextScale, MaxTextScale, file);
        if (NotePalette.Named(Palette) is null)
            yield return $"palette '{LogText.Escape(Palette ?? "")}' in {file} is none of {string.Join(", ", NotePalette.All.Select(p => p.Name))}; the default used";
    }

    /// <summary>A stepped setting moved by <paramref name="steps"/>, held in its range and on its steps' grid.</summary>
    public static float Stepped(float value, int steps, float step, float min, float max) =>
        Math.Clamp(MathF.Round(value / step + steps) * step, min, max);

    public static string Times(float value) => "x" + value.ToString("0.00", CultureInfo.InvariantCulture);

    static bool InRange(float value, float min, float max) => float.IsFinite(value) && value >= min && value <= max;

    static string Refused(string field, float value, float min, float max, string file) =>
        $"{field} {value.ToString(CultureInfo.InvariantCulture)} in {file} is outside {Times(min)} to {Times(max)}; the default x1.00 used";
}

/// <summary>The accessibility part of the settings file.</summary>
public static class AccessibilitySettings
{
    public static AccessibilityValues Accessibility(this Settings settings) => settings.Part<AccessibilityValues>();

    public static void ChangeAccessibility(this Settings settings, Func<AccessibilityValues, AccessibilityValues> change) => settings.ChangePart(change);

    /// <summary>Flashes, shakes and bursts are left out for this player.</summary>
    public static bool ReducesFlashes(this Runtime rt) => rt.Settings.Accessibility().ReduceFlashes;
}
