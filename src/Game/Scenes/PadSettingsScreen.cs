/*
 * Builds the gamepad settings page on a canvas of its own and returns its PadSettingsMenu, with
 * the screen hidden. Two components share the work: the binding panel made by BindingRows holds
 * the button slots and their messages, while the menu handles the dead zone and closing. One
 * layout value positions the rows, what lies below them and the prompt.
 */
using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// Builds the gamepad page over the Settings screen: the rider's pad buttons in the same rows as
/// the keys, the dead zone with "-" and "+", a line for messages, Back at the bottom.
/// </summary>
public static class PadSettingsScreen
{
    static readonly Color HintColor = new(1, 1, 1, 0.6f);
    static readonly Color MessageColor = new(1f, 0.8f, 0.4f);

    public static PadSettingsMenu Build(Ui ui)
    {
        var canvas = ui.Canvas("PadSettingsCanvas", sortOrder: 75); // over the Settings screen it opens from
        var menu = canvas.AddComponent<PadSettingsMenu>();
        var shade = ui.Fill(canvas, "PadSettingsScreen", new Color(0, 0, 0, 0.8f));
        shade.AddComponent<ModalPanel>();
        menu.screen = shade;
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(760, 640));
        ui.Text(box, "Title", "GAMEPAD", At.Top, new Vector2(0, -22), new Vector2(600, 56), 44, color: AccentColor);

        // The same layout goes to Build, BelowRows and Prompt; separate values would let the rows
        // and the controls placed around them drift apart.
        var layout = new BindingRows.Layout(LabelX: -250, FirstX: -20, SecondX: 200, FirstRowY: 150, SlotSize: new Vector2(200, 46), PromptWidth: 740, PromptFontSize: 32);
        menu.pads = BindingRows.Build(ui, canvas, box, BindingDevice.Pad, [], layout);
        // Needs the rows built first and at least one slot among them, since the first slot
        // becomes the main button.
        Main(menu.pads.slotButtons[0]);

        // Worked out from the rows, so the dead zone line, and the reset button 56 below it, move
        // along when rows are added.
        float deadZoneY = BindingRows.BelowRows(layout) - 8;
        ui.Text(box, "DeadZoneLabel", "Stick dead zone", At.Center, new Vector2(-250, deadZoneY), new Vector2(180, 44), 24, TextAlign.MiddleLeft);
        ui.Button(box, "DeadZoneSmaller", "-", At.Center, new Vector2(-5, deadZoneY), new Vector2(50, 44), menu, nameof(PadSettingsMenu.DeadZoneSmaller));
        menu.deadZoneText = ui.Text(box, "DeadZone", "", At.Center, new Vector2(80, deadZoneY), new Vector2(100, 44), 24);
        ui.Button(box, "DeadZoneLarger", "+", At.Center, new Vector2(165, deadZoneY), new Vector2(50, 44), menu, nameof(PadSettingsMenu.DeadZoneLarger));
        // Bound to the binding panel and not to the menu, which is the object that handles the
        // dead zone.
        ui.Button(box, "ResetPads", "Reset buttons", At.Center, new Vector2(90, deadZoneY - 56), new Vector2(220, 40), menu.pads, nameof(BindingPanel.ResetBindings), fontSize: 22);

        DeviceHint.On(ui.Text(box, "Hint", "", At.Bottom, new Vector2(0, 92), new Vector2(600, 28), 18, color: HintColor), "Enter: change    Esc: back", "A: change    B: back");
        ui.Button(box, "PadSettingsBack", "Back", At.Bottom, new Vector2(0, 26), new Vector2(260, 56), menu, nameof(PadSettingsMenu.Close));
        BindingRows.Prompt(ui, box, menu.pads, layout);
        menu.pads.message = ui.Text(box, "Message", "", At.Center, new Vector2(0, -250), new Vector2(720, 30), 20, color: MessageColor);
        // Switched off once all is linked; the caller keeps the returned menu to open the page
        // later.
        shade.SetActive(false);
        return menu;
    }
}
