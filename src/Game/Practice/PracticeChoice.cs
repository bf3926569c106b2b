using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A menu's practice controls: the rate (off, then ×1.00 down to ×0.50), the pitch, the section
/// to start from and the loop. The section is kept as its place in a level's list (the second
/// section...), so one choice serves a strip of levels, each as far as it has sections; a menu
/// with one song in view names its sections on the button. Choosing a section or the loop while
/// practice is off turns practice on at ×1.00.
/// </summary>
public sealed class PracticeChoice : Component
{
    public UIText? rateText, pitchText, sectionText, loopText;

    PracticeRun? practice;
    RateMode pitch = RateMode.KeepPitch;
    int section;
    bool loop;
    IReadOnlyList<PracticeSection> sections = [];
    int sectionCount;

    /// <summary>The choice stands while the music is being slowed for it.</summary>
    public bool Locked { get; set; }

    /// <summary>Said after every change of the choice, for what shows it elsewhere (the levels' thumbnails).</summary>
    public event Action? Changed;

    protected override void OnFirstFrame() => ShowAll();

    public void NextRate()
    {
        if (Locked) return;
        practice = PracticeRun.Next(practice, pitch);
        ShowAll();
    }

    public void TogglePitch()
    {
        if (Locked) return;
        pitch = pitch == RateMode.KeepPitch ? RateMode.ChangePitch : RateMode.KeepPitch;
        if (practice is not null) practice = practice with { Mode = pitch };
        ShowAll();
    }

    public void NextSection()
    {
        if (Locked) return;
        practice ??= new PracticeRun(1, pitch);
        int count = sections.Count > 0 ? sections.Count : sectionCount;
        section = count == 0 ? 0 : (Math.Min(section, count - 1) + 1) % count;
        ShowAll();
    }

    public void ToggleLoop()
    {
        if (Locked) return;
        practice ??= new PracticeRun(1, pitch);
        loop = !loop;
        ShowAll();
    }

    /// <summary>The one song in view has these sections to start from: the button names them.</summary>
    public void ShowSections(IReadOnlyList<PracticeSection> of)
    {
        sections = of;
        ShowAll();
    }

    /// <summary>A strip of levels, the longest with so many sections: the button counts them.</summary>
    public void OfferSections(int count)
    {
        sectionCount = count;
        ShowAll();
    }

    /// <summary>The practice to ride a level with these sections as; null when practice is off.</summary>
    public PracticeRun? RunFor(IReadOnlyList<PracticeSection> of) =>
        practice is null ? null : practice with { FromBar = Chosen(of)?.FirstBar ?? 1, Loop = loop };

    PracticeSection? Chosen(IReadOnlyList<PracticeSection> of) => of.Count == 0 ? null : of[Math.Min(section, of.Count - 1)];

    /// <summary>"from chorus, bar 13" (or "loop chorus, bar 13"): where a level with these sections would be ridden from; null for the whole level.</summary>
    public string? StartOf(IReadOnlyList<PracticeSection> of)
    {
        if (practice is null || (!loop && section == 0)) return null;
        return (loop ? "loop " : "from ") + (Chosen(of)?.Label ?? "start");
    }

    string SectionLabel => sections.Count > 0 ? Chosen(sections)!.Label
        : section == 0 ? "start" : (section + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + Ordinal(section + 1);

    static string Ordinal(int n) => (n % 100) is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    /// <summary>How far the slowing of the music has come, on the rate's button while it works.</summary>
    public void ShowSlowing(double progress)
    {
        if (rateText is not null) rateText.Text = PracticeSlowing.ProgressText(progress);
    }

    public void ShowAll()
    {
        if (rateText is not null) rateText.Text = PracticeRun.Label(practice);
        if (pitchText is not null) pitchText.Text = PitchLabel(pitch);
        if (sectionText is not null) sectionText.Text = "Section: " + SectionLabel;
        if (loopText is not null) loopText.Text = SectionLoop.SwitchLabel(loop);
        Changed?.Invoke();
    }

    public static string PitchLabel(RateMode mode) => mode == RateMode.KeepPitch ? "Pitch: kept" : "Pitch: lowered";
}
