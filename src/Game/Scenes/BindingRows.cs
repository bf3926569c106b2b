using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// Builds a <see cref="BindingPanel"/> on a settings page: a row for each rider action, its name
/// and its first and second slot buttons (named "Key" or "Pad" + the action, "2" for the second),
/// and the prompt that covers the page while a slot waits. The Settings screen's keys and the
/// gamepad page's buttons are both made here, so the two look and behave alike.
/// </summary>
public static class BindingRows
{
    static readonly Color HintColor = new(1, 1, 1, 0.6f);
    const float RowPitch = 52;

    /// <summary>Where a page puts its rows: x of the names and of the two slot columns, the first row's y, a slot's size.</summary>
    public readonly record struct Layout(float LabelX, float FirstX, float SecondX, float FirstRowY, Vector2 SlotSize, float PromptWidth, int PromptFontSize);

    /// <summary>The panel, on <paramref name="holder"/>, with its rows in <paramref name="box"/>; the caller adds the prompt (over the rest of its page) and the message line.</summary>
    public static BindingPanel Build(Ui ui, SceneObject holder, SceneObject box, BindingDevice device, IReadOnlyList<Key> levelKeys, Layout at)
    {
        var panel = holder.AddComponent<BindingPanel>();
        panel.device = device;
        panel.levelKeys = levelKeys;
        string prefix = device.SlotPrefix;
        ui.Text(box, prefix + "First", "first", At.Center, new Vector2(at.FirstX, at.FirstRowY + 40), at.SlotSize with { Y = 24 }, 18, color: HintColor);
        ui.Text(box, prefix + "Second", "second", At.Center, new Vector2(at.SecondX, at.FirstRowY + 40), at.SlotSize with { Y = 24 }, 18, color: HintColor);
        panel.slotButtons = new Button[KeySlot.All.Length];
        panel.slotLabels = new UIText[KeySlot.All.Length];
        var actions = Enum.GetValues<RiderAction>();
        for (int row = 0; row < actions.Length; row++)
        {
            var action = actions[row];
            float y = RowY(at, row);
            string label = RiderBindings.ActionLabel(action);
            ui.Text(box, $"{prefix}{action}Label", char.ToUpperInvariant(label[0]) + label[1..], At.Center, new Vector2(at.LabelX, y), new Vector2(180, at.SlotSize.Y), 24, TextAlign.MiddleLeft);
            foreach (var second in new[] { false, true })
            {
                var slot = new KeySlot(action, second);
                var button = ui.Button(box, $"{prefix}{action}{(second ? "2" : "")}", "", At.Center, new Vector2(second ? at.SecondX : at.FirstX, y), at.SlotSize,
                    panel, nameof(BindingPanel.BeginBinding), slot.Index, fontSize: 24);
                panel.slotButtons[slot.Index] = button;
                panel.slotLabels[slot.Index] = button.Owner.GetComponentInChildren<UIText>()!;
            }
        }
        return panel;
    }

    /// <summary>Where a row after the last would lie, for what a page puts below them.</summary>
    public static float BelowRows(Layout at) => RowY(at, Enum.GetValues<RiderAction>().Length);

    static float RowY(Layout at, int row) => at.FirstRowY - row * RowPitch;

    /// <summary>The prompt over the page while a slot waits: made after the page's other controls, so that it covers them.</summary>
    public static void Prompt(Ui ui, SceneObject box, BindingPanel panel, Layout at)
    {
        var prompt = ui.Fill(box, panel.device.SlotPrefix + "Prompt", new Color(0.02f, 0.02f, 0.08f, 0.92f));
        panel.promptText = ui.Text(prompt, "Text", "", At.Center, new Vector2(0, 30), new Vector2(at.PromptWidth, 60), at.PromptFontSize, color: AccentColor);
        DeviceHint.On(ui.Text(prompt, "Hint", "", At.Center, new Vector2(0, -40), new Vector2(at.PromptWidth, 36), 24, color: HintColor),
            "Esc: cancel    Backspace: default", "B: cancel");
        panel.prompt = prompt;
        prompt.SetActive(false);
    }
}
