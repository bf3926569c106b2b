/*
 * Tests the accessibility choices at both ends: as fields of a settings file that is loaded,
 * changed and loaded again, and as a page that is opened through the Settings screen. The file
 * tests share a temporary folder and a log whose error lines they inspect. The page tests drive a
 * headless MenuRun instead and read the result from the runtime's settings and the page's texts.
 * After a screen opens they wait KeyGuardSeconds before sending it input.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The accessibility settings in settings.json, and their page, reached by keys, by pad and by mouse.</summary>
public sealed class AccessibilitySettingsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("access-settings-").FullName;
    readonly Log log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FilePath => Path.Combine(folder, Settings.FileName);

    List<string> Errors => log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Fact]
    public void A_file_without_them_loads_with_the_defaults_and_every_choice_survives_a_reload_beside_the_other_fields()
    {
        // The file sets three fields that have nothing to do with accessibility, so that the check
        // after the reload shows whether saving the new choices kept them.
        File.WriteAllText(FilePath, """{ "musicVolume": 0.5, "keys": { "up": "W" }, "showHitErrorBar": false }""");
        var settings = GameSettings.Load(folder, log);
        Assert.Equal(new AccessibilityValues(), settings.Accessibility());
        Assert.Empty(Errors);

        var chosen = new AccessibilityValues { NoteSpeed = 1.75f, NoteSize = 1.25f, Palette = NotePalette.ColourBlindSafe.Name, TextScale = 1.5f, ReduceFlashes = true };
        settings.ChangeAccessibility(_ => chosen);
        // Loads from the folder again rather than asking the first object, so the values must have
        // reached the disk.
        var reloaded = GameSettings.Load(folder, log);
        Assert.Equal(chosen, reloaded.Accessibility());
        Assert.Equal((0.5f, "W", false), (reloaded.Values.MusicVolume, reloaded.Game().Keys.Up, reloaded.Game().ShowHitErrorBar));
        Assert.Contains("\"palette\": \"colourBlindSafe\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row gives the fields, a part of the error line, and the four values expected. Only the
    /// faulty field falls back: noteSpeed 3 becomes 1 while the noteSize of 1.25 beside it stays.
    /// The last row has the wrong type rather than a wrong value, and expects a different message.
    /// </summary>
    [Theory]
    [InlineData("\"noteSpeed\": 3, \"noteSize\": 1.25", "noteSpeed 3 in", 1f, 1.25f, "default", 1f)]
    [InlineData("\"noteSpeed\": 0.25", "noteSpeed 0.25 in", 1f, 1f, "default", 1f)]
    [InlineData("\"noteSize\": 0, \"noteSpeed\": 2", "noteSize 0 in", 2f, 1f, "default", 1f)]
    [InlineData("\"textScale\": 4, \"palette\": \"highContrast\"", "textScale 4 in", 1f, 1f, "highContrast", 1f)]
    [InlineData("\"palette\": \"rainbow\", \"textScale\": 1.25", "palette 'rainbow'", 1f, 1f, "default", 1.25f)]
    [InlineData("\"noteSpeed\": \"fast\"", "does not hold AccessibilityValues", 1f, 1f, "default", 1f)]
    public void A_bad_value_is_refused_with_an_error_line_and_its_default_used(string fields, string said, float speed, float size, string palette, float textScale)
    {
        File.WriteAllText(FilePath, "{ \"musicVolume\": 0.5, " + fields + " }");
        var settings = GameSettings.Load(folder, log);
        var values = settings.Accessibility();
        Assert.Equal((speed, size, palette, textScale), (values.NoteSpeed, values.NoteSize, values.Palette, values.TextScale));
        Assert.Contains(Errors, e => e.Contains(said, StringComparison.Ordinal));
        // A fault among the accessibility values must not cost the player the other settings in
        // the file.
        Assert.Equal(0.5f, settings.Values.MusicVolume);
    }

    static void Tap(MenuRun run, InputBinding binding)
    {
        if (binding.IsPad) run.Host.Input.Tap(binding.PadButton);
        else run.Host.Input.Tap(binding.Key);
        // Runs three frames so that the tap is taken in and the selection or page has changed
        // before the caller looks or taps again.
        run.Host.Step(3);
    }

    /// <summary>Steps the selection with one key or button until the named control has it.</summary>
    static void SelectBy(MenuRun run, InputBinding step, string name)
    {
        // Taps nothing if the control is already selected. The limit of 30 ends the loop when the
        // control cannot be reached this way, and the assertion then shows where the selection
        // stopped.
        for (int i = 0; i < 30 && run.Runtime.UI.Selected?.Owner.Name != name; i++) Tap(run, step);
        Assert.Equal(name, run.Runtime.UI.Selected?.Owner.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_page_is_worked_by_keys_alone_or_by_the_pad_alone_and_its_changes_reach_the_settings_at_once(bool pad)
    {
        var run = new MenuRun();
        InputBinding down = pad ? PadButton.Down : Key.Down, left = pad ? PadButton.Left : Key.Left;
        InputBinding take = pad ? PadButton.A : Key.Enter, back = pad ? PadButton.B : Key.Escape;
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        SelectBy(run, down, "Settings");
        Tap(run, take);
        var settings = run.Runtime.FindFirst<SettingsMenu>()!;
        Assert.True(settings.IsOpen);
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        // The route depends on how the screen is laid out: left to ResetKeys, left again to
        // Gamepad, then down to Accessibility. Moving one of these buttons can break the test
        // though the page still works.
        SelectBy(run, left, "ResetKeys");
        SelectBy(run, left, "Gamepad");
        SelectBy(run, down, "Accessibility");
        Tap(run, take);
        var page = run.Runtime.FindFirst<AccessibilityMenu>()!;
        Assert.True(page.IsOpen);
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);

        // The page must open with this button selected, because the two taps that follow go to
        // whatever has the selection.
        Assert.Equal("NoteSpeedSmaller", run.Runtime.UI.Selected?.Owner.Name);
        foreach (var _ in new[] { 0, 1 }) Tap(run, take); // x1.00 to x0.50
        SelectBy(run, down, "Flashes");
        Tap(run, take);
        // The field and the text run opposite ways: ReduceFlashes is true while the page shows
        // flashes as "Off".
        Assert.Equal(new AccessibilityValues { NoteSpeed = 0.5f, ReduceFlashes = true }, run.Runtime.Settings.Accessibility());
        Assert.Equal(("x0.50", "Off"), (page.noteSpeedText.Text, page.flashesText.Text));

        Tap(run, back); // the page closes onto the Settings screen, which stays
        Assert.False(page.IsOpen);
        Assert.True(settings.IsOpen);
        // Closing the page gives the selection back to the button that opened it, so a player
        // without a mouse can go on from there.
        Assert.Equal("Accessibility", run.Runtime.UI.Selected?.Owner.Name);
        Tap(run, back);
        Assert.False(settings.IsOpen);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_mouse_alone_goes_round_every_choice_and_text_size_scales_the_interface_at_once()
    {
        var run = new MenuRun();
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        run.Host.ClickButton("Settings");
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        run.Host.ClickButton("Accessibility");
        var page = run.Runtime.FindFirst<AccessibilityMenu>()!;
        Assert.True(page.IsOpen);
        var seen = new List<string>();
        // One click for each palette goes once round the list, so the last text is the one it
        // started from, Default.
        foreach (var _ in NotePalette.All)
        {
            run.Host.ClickButton("Palette");
            seen.Add(page.paletteText.Text);
        }
        Assert.Equal(["High contrast", "Colour-blind safe", "Default"], seen);
        // From 1 the clicks give 1.25, 1.5 and again 1.5, so the third shows that the size stops
        // at its upper end and does not wrap round.
        foreach (var _ in new[] { 0, 1, 2 }) run.Host.ClickButton("TextSizeLarger"); // held at the largest
        foreach (var _ in new[] { 0, 1, 2, 3, 4 }) run.Host.ClickButton("NoteSizeLarger");
        Assert.Equal((1.5f, 1.5f), (run.Runtime.Settings.Accessibility().TextScale, run.Runtime.Settings.Accessibility().NoteSize));
        // Read from the interface itself while the page is still open: the change must take effect
        // without closing the page or reloading.
        Assert.Equal(1.5f, run.Runtime.UI.TextScale);
        run.Host.ClickButton("TextSizeSmaller");
        Assert.Equal(1.25f, run.Runtime.UI.TextScale);
        run.Host.ClickButton("AccessibilityBack");
        Assert.False(page.IsOpen);
        Assert.True(run.Runtime.FindFirst<SettingsMenu>()!.IsOpen);
    }
}
