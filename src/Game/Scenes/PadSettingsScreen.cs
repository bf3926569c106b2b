using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// Builds the gamepad page over the Settings screen: a row of two pad buttons for each rider
/// action, the dead zone with "-" and "+", a line for messages, Back at the bottom.
/// </summary>
public static class PadSettingsScreen
{
    static readonly Color HintColor = new(1, 1, 1, 0.6f);
    static readonly Color MessageColor = new(1f, 0.8f, 0.4f);
    static readonly Vector2 SlotSize = new(200, 46);
    const float FirstRowY = 150, RowPitch = 52;

    public static PadSettingsMenu Build(Ui ui)
    {
        var canvas = ui.Canvas("PadSettingsCanvas", sortOrder: 75); // over the Settings screen it opens from
        var menu = canvas.AddComponent<PadSettingsMenu>();
        var shade = ui.Fill(canvas, "PadSettingsScreen", new Color(0, 0, 0, 0.8f));
        shade.AddComponent<ModalPanel>();
        menu.screen = shade;
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(760, 640));
        ui.Text(box, "Title", "GAMEPAD", At.Top, new Vector2(0, -22), new Vector2(600, 56), 44, color: AccentColor);
        ui.Text(box, "First", "first", At.Center, new Vector2(-20, FirstRowY + 40), SlotSize with { Y = 24 }, 18, color: HintColor);
        ui.Text(box, "Second", "second", At.Center, new Vector2(200, FirstRowY + 40), SlotSize with { Y = 24 }, 18, color: HintColor);

        menu.slotButtons = new Button[KeySlot.All.Length];
        menu.slotLabels = new UIText[KeySlot.All.Length];
        var actions = Enum.GetValues<RiderAction>();
        for (int row = 0; row < actions.Length; row++)
        {
            var action = actions[row];
            float y = FirstRowY - row * RowPitch;
            string label = RiderKeys.ActionLabel(action);
            ui.Text(box, $"Pad{action}Label", char.ToUpperInvariant(label[0]) + label[1..], At.Center, new Vector2(-250, y), new Vector2(180, SlotSize.Y), 24, TextAlign.MiddleLeft);
            foreach (var second in new[] { false, true })
            {
                var slot = new KeySlot(action, second);
                var button = ui.Button(box, $"Pad{action}{(second ? "2" : "")}", "", At.Center, new Vector2(second ? 200 : -20, y), SlotSize,
                    menu, nameof(PadSettingsMenu.BeginBinding), slot.Index, fontSize: 24);
                if (row == 0 && !second) Main(button);
                menu.slotButtons[slot.Index] = button;
                menu.slotLabels[slot.Index] = button.Owner.GetComponentInChildren<UIText>()!;
            }
        }

        float deadZoneY = FirstRowY - actions.Length * RowPitch - 8;
        ui.Text(box, "DeadZoneLabel", "Stick dead zone", At.Center, new Vector2(-250, deadZoneY), new Vector2(180, 44), 24, TextAlign.MiddleLeft);
        ui.Button(box, "DeadZoneSmaller", "-", At.Center, new Vector2(-5, deadZoneY), new Vector2(50, 44), menu, nameof(PadSettingsMenu.DeadZoneSmaller));
        menu.deadZoneText = ui.Text(box, "DeadZone", "", At.Center, new Vector2(80, deadZoneY), new Vector2(100, 44), 24);
        ui.Button(box, "DeadZoneLarger", "+", At.Center, new Vector2(165, deadZoneY), new Vector2(50, 44), menu, nameof(PadSettingsMenu.DeadZoneLarger));
        ui.Button(box, "ResetPads", "Reset buttons", At.Center, new Vector2(90, deadZoneY - 56), new Vector2(220, 40), menu, nameof(PadSettingsMenu.ResetPads), fontSize: 22);

        DeviceHint.On(ui.Text(box, "Hint", "", At.Bottom, new Vector2(0, 92), new Vector2(600, 28), 18, color: HintColor), "Enter: change    Esc: back", "A: change    B: back");
        ui.Button(box, "PadSettingsBack", "Back", At.Bottom, new Vector2(0, 26), new Vector2(260, 56), menu, nameof(PadSettingsMenu.Close));

        var prompt = ui.Fill(box, "PadPrompt", new Color(0.02f, 0.02f, 0.08f, 0.92f));
        menu.promptText = ui.Text(prompt, "Text", "", At.Center, new Vector2(0, 30), new Vector2(740, 60), 32, color: AccentColor);
        ui.Text(prompt, "Hint", "Esc or Back: cancel    Backspace: default", At.Center, new Vector2(0, -40), new Vector2(740, 36), 24, color: HintColor);
        menu.prompt = prompt;
        prompt.SetActive(false);
        menu.message = ui.Text(box, "Message", "", At.Center, new Vector2(0, -250), new Vector2(720, 30), 20, color: MessageColor);
        shade.SetActive(false);
        return menu;
    }
}
