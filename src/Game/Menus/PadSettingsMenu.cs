using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The gamepad page of the settings: the rider's pad buttons (two for each action, with the
/// keys' rules: Start is the game's, no button twice) and the sticks' dead zone. Opened from the
/// Settings screen, over it; every change goes to the settings at once.
/// </summary>
public sealed class PadSettingsMenu : Component
{
    /// <summary>How far one press of "-" or "+" moves the dead zone.</summary>
    public const float DeadZoneStep = 0.05f;

    public SceneObject screen = null!;
    public Button[] slotButtons = [];
    public UIText[] slotLabels = [];
    public UIText message = null!, deadZoneText = null!;
    /// <summary>Covers the page while a slot waits for its button.</summary>
    public SceneObject prompt = null!;
    public UIText promptText = null!;
    public Button? returnTo;

    int waitingSlot = -1;

    public bool IsOpen => screen.ActiveSelf;

    /// <summary>The slot waiting for a pad button, or -1.</summary>
    public int WaitingSlot => waitingSlot;

    public void Open()
    {
        screen.SetActive(true);
        message.Text = "";
        waitingSlot = -1;
        Show();
    }

    public void Close()
    {
        waitingSlot = -1;
        prompt.SetActive(false);
        screen.SetActive(false);
        Runtime.UI.ClearSelection();
        returnTo?.Select();
    }

    /// <summary>The next pad button pressed goes into the slot (its index in <see cref="KeySlot.All"/>).</summary>
    public void BeginBinding(int slot)
    {
        waitingSlot = slot;
        // The prompt covers the buttons and nothing is selected, so A and the D-pad go to the binding.
        Runtime.UI.ClearSelection();
        var what = KeySlot.FromIndex(slot);
        promptText.Text = $"Press a pad button for {RiderKeys.ActionLabel(what.Action)}{(what.Second ? " (second button)" : "")}";
        prompt.SetActive(true);
        message.Text = "";
        slotLabels[slot].Text = "...";
    }

    /// <summary>Puts the button into the waiting slot, or says why it cannot go there; returns whether it went in.</summary>
    public bool TryBind(PadButton button)
    {
        if (waitingSlot < 0) return false;
        var slot = KeySlot.FromIndex(waitingSlot);
        if (Current().Refusal(slot, button) is { } refusal)
        {
            message.Text = refusal;
            return false;
        }
        EndWaiting();
        Runtime.Settings.ChangeGame(v => v with { Pads = v.Pads.Bind(slot, button) });
        Show();
        return true;
    }

    /// <summary>The waiting slot back on the game's default button.</summary>
    public void DefaultWaitingSlot()
    {
        if (waitingSlot < 0) return;
        var slot = KeySlot.FromIndex(waitingSlot);
        EndWaiting();
        Runtime.Settings.ChangeGame(v => v with { Pads = v.Pads.Unbind(slot) });
        var action = RiderKeys.ActionLabel(slot.Action);
        message.Text = $"{char.ToUpperInvariant(action[0])}{action[1..]} is back on {RiderPadButtons.Label(Current()[slot])}.";
        Show();
    }

    public void CancelBinding()
    {
        EndWaiting();
        message.Text = "";
        Show();
    }

    public void ResetPads()
    {
        Runtime.Settings.ChangeGame(v => v with { Pads = new PlayerPads() });
        message.Text = "Pad buttons back to the game's own.";
        Show();
    }

    public void DeadZoneSmaller() => ChangeDeadZone(-DeadZoneStep);

    public void DeadZoneLarger() => ChangeDeadZone(DeadZoneStep);

    void ChangeDeadZone(float by)
    {
        // Kept on the step's grid, so that presses back and forth come back to the same value.
        Runtime.Settings.Change(v => v with { StickDeadZone = MathF.Round((v.StickDeadZone + by) / DeadZoneStep) * DeadZoneStep });
        Show();
    }

    public static string DeadZoneLabel(float radius) => ((int)MathF.Round(radius * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (waitingSlot >= 0)
        {
            Runtime.UI.ClearSelection();
            if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetKeyDown(Key.Escape) || Input.Pads.WentDown(PadButton.Back))
            {
                Input.Consume(Key.Escape);
                Input.Pads.Consume(PadButton.Back);
                CancelBinding();
                return;
            }
            if (Input.GetKeyDown(Key.Backspace))
            {
                Input.Consume(Key.Backspace);
                DefaultWaitingSlot();
                return;
            }
            // The button is the binding's alone: no menu or shortcut acts on it too.
            if (!Input.Pads.TryGetAnyDown(out var button)) return;
            Input.Pads.Consume(button);
            TryBind(button);
            return;
        }
        if (PadControls.TakeBack(Input)) Close();
    }

    void EndWaiting()
    {
        int slot = waitingSlot;
        waitingSlot = -1;
        prompt.SetActive(false);
        if (slot >= 0) slotButtons[slot].Select();
    }

    RiderPadButtons Current() => RiderPadButtons.Resolve(Runtime.Settings.Game().Pads);

    void Show()
    {
        var pads = Current();
        foreach (var slot in KeySlot.All)
            if (slot.Index != waitingSlot) slotLabels[slot.Index].Text = RiderPadButtons.Label(pads[slot]);
        deadZoneText.Text = DeadZoneLabel(Runtime.Settings.Values.StickDeadZone);
    }
}
