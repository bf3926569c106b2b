using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The accessibility page of the settings: note speed and size, the colours of notes and
/// judgements, the text size, and flashes and shakes. Opened from the Settings screen, over it;
/// every change goes to the settings at once and shows at once, in a ride as well.
/// </summary>
public sealed class AccessibilityMenu : Component
{
    public SceneObject screen = null!;
    public UIText noteSpeedText = null!, noteSizeText = null!, paletteText = null!, textSizeText = null!, flashesText = null!;
    /// <summary>Where the selection goes back to on leaving (the button that opened the page).</summary>
    public Button? returnTo;

    public bool IsOpen => screen.ActiveSelf;

    public void Open()
    {
        screen.SetActive(true);
        Show();
    }

    public void Close()
    {
        screen.SetActive(false);
        Runtime.UI.ClearSelection();
        returnTo?.Select();
    }

    public void NoteSpeedSmaller() => Change(v => v with { NoteSpeed = AccessibilityValues.NoteSpeeds.Moved(v.NoteSpeed, -1) });

    public void NoteSpeedLarger() => Change(v => v with { NoteSpeed = AccessibilityValues.NoteSpeeds.Moved(v.NoteSpeed, 1) });

    public void NoteSizeSmaller() => Change(v => v with { NoteSize = AccessibilityValues.NoteSizes.Moved(v.NoteSize, -1) });

    public void NoteSizeLarger() => Change(v => v with { NoteSize = AccessibilityValues.NoteSizes.Moved(v.NoteSize, 1) });

    public void TextSizeSmaller() => Change(v => v with { TextScale = AccessibilityValues.TextScales.Moved(v.TextScale, -1) });

    public void TextSizeLarger() => Change(v => v with { TextScale = AccessibilityValues.TextScales.Moved(v.TextScale, 1) });

    public void NextPalette() => Change(v => v with { Palette = (NotePalette.Named(v.Palette) ?? NotePalette.Default).Next().Name });

    public void ToggleFlashes() => Change(v => v with { ReduceFlashes = !v.ReduceFlashes });

    void Change(Func<AccessibilityValues, AccessibilityValues> change)
    {
        Runtime.Settings.ChangeAccessibility(change);
        Show();
    }

    protected override void OnFrame()
    {
        if (IsOpen && PadControls.TakeBack(Input)) Close();
    }

    void Show()
    {
        var values = Runtime.Settings.Accessibility();
        noteSpeedText.Text = AccessibilityValues.Times(values.NoteSpeed);
        noteSizeText.Text = AccessibilityValues.Times(values.NoteSize);
        textSizeText.Text = AccessibilityValues.Times(values.TextScale);
        paletteText.Text = (NotePalette.Named(values.Palette) ?? NotePalette.Default).Label;
        flashesText.Text = values.ReduceFlashes ? "Off" : "On";
    }
}
