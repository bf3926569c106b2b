using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// Builds the accessibility page over the Settings screen: note speed, note size and text size
/// with "-" and "+", the colours and the flashes as choices, Back at the bottom.
/// </summary>
public static class AccessibilityScreen
{
    static readonly Color HintColor = new(1, 1, 1, 0.6f);
    const float LabelX = -150, ControlX = 170, FirstRowY = 150, RowPitch = 60;

    public static AccessibilityMenu Build(Ui ui)
    {
        var canvas = ui.Canvas("AccessibilityCanvas", sortOrder: 75); // over the Settings screen it opens from
        var menu = canvas.AddComponent<AccessibilityMenu>();
        var shade = ui.Fill(canvas, "AccessibilityScreen", new Color(0, 0, 0, 0.8f));
        shade.AddComponent<ModalPanel>();
        menu.screen = shade;
        // A solid backing under the panel's glass: the Settings screen under it must not show through the text.
        ui.Box(shade, "Backing", At.Center, Vector2.Zero, new Vector2(748, 588), new Color(0.04f, 0.03f, 0.1f, 1));
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(760, 600));
        ui.Text(box, "Title", "ACCESSIBILITY", At.Top, new Vector2(0, -22), new Vector2(600, 56), 44, color: AccentColor);

        menu.noteSpeedText = Stepper(ui, box, menu, "Note speed", "NoteSpeed", 0, main: true);
        menu.noteSizeText = Stepper(ui, box, menu, "Note size", "NoteSize", 1);
        menu.paletteText = Choice(ui, box, menu, "Colours", "Palette", 2, nameof(AccessibilityMenu.NextPalette));
        menu.textSizeText = Stepper(ui, box, menu, "Text size", "TextSize", 3);
        menu.flashesText = Choice(ui, box, menu, "Flashes and shakes", "Flashes", 4, nameof(AccessibilityMenu.ToggleFlashes));
        ui.Text(box, "About", "Note speed spaces the notes further apart or closer together; they still reach the line on the beat.",
            At.Center, new Vector2(0, FirstRowY - 5 * RowPitch + 4), new Vector2(680, 52), 18, color: HintColor);

        DeviceHint.On(ui.Text(box, "Hint", "", At.Bottom, new Vector2(0, 92), new Vector2(600, 28), 18, color: HintColor), "Enter: change    Esc: back", "A: change    B: back");
        ui.Button(box, "AccessibilityBack", "Back", At.Bottom, new Vector2(0, 26), new Vector2(260, 56), menu, nameof(AccessibilityMenu.Close));
        shade.SetActive(false);
        return menu;
    }

    static void Label(Ui ui, SceneObject box, string text, float y) =>
        ui.Text(box, text, text, At.Center, new Vector2(LabelX, y), new Vector2(300, 48), 24, TextAlign.MiddleLeft);

    /// <summary>A setting moved in steps: "-", its value, "+" (the methods are the name with Smaller and Larger).</summary>
    static UIText Stepper(Ui ui, SceneObject box, AccessibilityMenu menu, string label, string name, int row, bool main = false)
    {
        float y = FirstRowY - row * RowPitch;
        Label(ui, box, label, y);
        var smaller = ui.Button(box, name + "Smaller", "-", At.Center, new Vector2(ControlX - 95, y), new Vector2(56, 48), menu, name + "Smaller");
        if (main) Main(smaller);
        var value = ui.Text(box, name, "", At.Center, new Vector2(ControlX, y), new Vector2(120, 48), 24);
        ui.Button(box, name + "Larger", "+", At.Center, new Vector2(ControlX + 95, y), new Vector2(56, 48), menu, name + "Larger");
        return value;
    }

    /// <summary>A setting that goes round its choices, one press each.</summary>
    static UIText Choice(Ui ui, SceneObject box, AccessibilityMenu menu, string label, string name, int row, string method)
    {
        float y = FirstRowY - row * RowPitch;
        Label(ui, box, label, y);
        var button = ui.Button(box, name, "", At.Center, new Vector2(ControlX, y), new Vector2(246, 48), menu, method, fontSize: 24);
        return button.Owner.GetComponentInChildren<UIText>()!;
    }
}
