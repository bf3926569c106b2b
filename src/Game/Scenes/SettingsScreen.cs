using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// Builds the settings screen over everything else: the rider's keys on the left, sound, offset
/// and display on the right, a line for messages, Back at the bottom. The main menu and the
/// pause menu each open it.
/// </summary>
public static class SettingsScreen
{
    static readonly Color HintColor = new(1, 1, 1, 0.6f);
    static readonly Color MessageColor = new(1f, 0.8f, 0.4f);
    static readonly Vector2 ValueSize = new(200, 50);

    public static SettingsMenu Build(Ui ui, IReadOnlyList<Key> levelKeys, AudioSource? backgroundMusic = null)
    {
        var canvas = ui.Canvas("SettingsCanvas", sortOrder: 70); // above the pause menu it opens from
        var menu = canvas.AddComponent<SettingsMenu>();
        var shade = ui.Fill(canvas, "SettingsScreen", new Color(0, 0, 0, 0.75f));
        shade.AddComponent<ModalPanel>(); // only this screen's controls take keys and clicks while it shows
        menu.screen = shade;
        // A solid backing under the panel's glass: the screen it opens over must not show through the text.
        ui.Box(shade, "Backing", At.Center, Vector2.Zero, new Vector2(988, 628), new Color(0.04f, 0.03f, 0.1f, 1));
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(1000, 640));
        ui.Text(box, "Title", "SETTINGS", At.Top, new Vector2(0, -22), new Vector2(600, 56), 44, color: AccentColor);

        var keys = Keys(ui, canvas, box, menu, levelKeys);
        Options(ui, box, menu, backgroundMusic);
        DeviceHint.On(ui.Text(box, "Hint", "", At.Bottom, new Vector2(0, 92), new Vector2(600, 28), 18, color: HintColor), "Enter: change    Esc: back", "A: change    B: back");
        Main(ui.Button(box, "SettingsBack", "Back", At.Bottom, new Vector2(0, 26), new Vector2(260, 56), menu, nameof(SettingsMenu.Close)));
        BindingRows.Prompt(ui, box, menu.keys, keys);
        // After the prompt, so that a refusal shows over it while the slot still waits.
        menu.message = menu.keys.message = ui.Text(box, "Message", "", At.Center, new Vector2(0, -192), new Vector2(900, 30), 22, color: MessageColor);
        shade.SetActive(false);
        return menu;
    }

    /// <summary>The rider's keys, a row for each action, then the reset and the gamepad page.</summary>
    static BindingRows.Layout Keys(Ui ui, SceneObject canvas, SceneObject box, SettingsMenu menu, IReadOnlyList<Key> levelKeys)
    {
        ui.Text(box, "KeysTitle", "KEYS", At.Center, new Vector2(-250, 190), new Vector2(460, 36), 26, color: AccentColor);
        var layout = new BindingRows.Layout(LabelX: -385, FirstX: -230, SecondX: -50, FirstRowY: 118, SlotSize: new Vector2(170, 46), PromptWidth: 900, PromptFontSize: 40);
        menu.keys = BindingRows.Build(ui, canvas, box, BindingDevice.Keys, levelKeys, layout);
        float y = BindingRows.BelowRows(layout) - 2;
        ui.Button(box, "ResetKeys", "Reset keys", At.Center, new Vector2(-140, y), new Vector2(200, 40), menu.keys, nameof(BindingPanel.ResetBindings), fontSize: 22);
        menu.pads = PadSettingsScreen.Build(ui);
        menu.pads.returnTo = ui.Button(box, "Gamepad", "Gamepad...", At.Center, new Vector2(-370, y), new Vector2(200, 40), menu.pads, nameof(PadSettingsMenu.Open), fontSize: 22);
        AccessibilityButton(ui, box, menu, y - 48);
        return layout;
    }

    /// <summary>Opens the accessibility page: note speed and size, colours, text size, flashes.</summary>
    static void AccessibilityButton(Ui ui, SceneObject box, SettingsMenu menu, float y)
    {
        menu.accessibility = AccessibilityScreen.Build(ui);
        menu.accessibility.returnTo = ui.Button(box, "Accessibility", "Accessibility...", At.Center, new Vector2(-370, y), new Vector2(200, 40), menu.accessibility, nameof(AccessibilityMenu.Open), fontSize: 22);
    }

    /// <summary>Sound, offset and display, one row each: a name on the left, its control on the right.</summary>
    static void Options(Ui ui, SceneObject box, SettingsMenu menu, AudioSource? backgroundMusic)
    {
        const float labelX = 140, controlX = 360;
        ui.Text(box, "OptionsTitle", "SOUND AND DISPLAY", At.Center, new Vector2(250, 190), new Vector2(460, 36), 26, color: AccentColor);
        void Label(string text, float y) => ui.Text(box, text, text, At.Center, new Vector2(labelX, y), new Vector2(200, 44), 24, TextAlign.MiddleLeft);

        Label("Music", 140);
        menu.musicVolume = ui.Slider(box, "MusicVolume", At.Center, new Vector2(controlX, 140), new Vector2(190, 32), 0, 1, 1);
        menu.musicVolume.OnValueChanged.AddValueCall(menu, nameof(SettingsMenu.SetMusicVolume));
        Label("Effects", 92);
        menu.effectsVolume = ui.Slider(box, "EffectsVolume", At.Center, new Vector2(controlX, 92), new Vector2(190, 32), 0, 1, 1);
        menu.effectsVolume.OnValueChanged.AddValueCall(menu, nameof(SettingsMenu.SetEffectsVolume));

        Label("Audio offset", 44);
        ui.Button(box, "OffsetEarlier", "-", At.Center, new Vector2(controlX - 75, 44), new Vector2(50, 44), menu, nameof(SettingsMenu.OffsetEarlier));
        menu.offsetText = ui.Text(box, "Offset", "", At.Center, new Vector2(controlX, 44), new Vector2(100, 44), 24);
        ui.Button(box, "OffsetLater", "+", At.Center, new Vector2(controlX + 75, 44), new Vector2(50, 44), menu, nameof(SettingsMenu.OffsetLater));
        menu.calibration = CalibrationScreen.Build(ui, backgroundMusic);
        menu.calibration.returnTo = ui.Button(box, "Calibrate", "Calibrate...", At.Center, new Vector2(controlX, -4), ValueSize with { Y = 44 }, menu.calibration, nameof(CalibrationMenu.Open), fontSize: 22);

        menu.fullscreenText = Choice(ui, box, "Fullscreen", -52, menu, nameof(SettingsMenu.ToggleFullscreen));
        menu.frameRateText = Choice(ui, box, "Frame rate", -100, menu, nameof(SettingsMenu.NextFrameRateLimit));
        menu.hitErrorBarText = Choice(ui, box, "Hit-error bar", -148, menu, nameof(SettingsMenu.ToggleHitErrorBar));

        UIText Choice(Ui ui, SceneObject box, string label, float y, SettingsMenu menu, string method)
        {
            Label(label, y);
            var button = ui.Button(box, label.Replace(" ", "", StringComparison.Ordinal), "", At.Center, new Vector2(controlX, y), ValueSize with { Y = 44 }, menu, method, fontSize: 24);
            return button.Owner.GetComponentInChildren<UIText>()!;
        }
    }
}
