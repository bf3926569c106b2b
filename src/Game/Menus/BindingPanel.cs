using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider's bindings on one device, two for each action, as the Settings screen (keys) and its
/// gamepad page (pad buttons) show them: choose a slot, then press the key or button for it. The
/// same rules on both: one the game keeps or another slot has is refused with a message and the
/// slot goes on waiting; Escape, the pad's B or a click cancels; Backspace puts the slot back on
/// its default. Every change goes to the settings at once.
/// </summary>
public sealed class BindingPanel : Component
{
    public BindingDevice device = BindingDevice.Keys;
    /// <summary>The level's own keys, the first keys' defaults (unused by the pad).</summary>
    public IReadOnlyList<Key> levelKeys = [];
    public Button[] slotButtons = [];
    public UIText[] slotLabels = [];
    public UIText message = null!;
    /// <summary>Covers the page's controls while a slot waits, saying for what.</summary>
    public SceneObject prompt = null!;
    public UIText promptText = null!;

    int waitingSlot = -1;

    /// <summary>The slot waiting for its key or button, or -1.</summary>
    public int WaitingSlot => waitingSlot;

    public RiderBindings Current() => RiderBindings.Resolve(device, device.Read(Runtime.Settings.Game()), RiderBindings.DefaultsOf(device, levelKeys));

    /// <summary>The page opens or closes: nothing waits, no message stands.</summary>
    public void Reset()
    {
        waitingSlot = -1;
        prompt.SetActive(false);
        message.Text = "";
        Show();
    }

    /// <summary>The next key or button pressed goes into the slot (its index in <see cref="KeySlot.All"/>).</summary>
    public void BeginBinding(int slot)
    {
        waitingSlot = slot;
        // No selection while waiting, so that the menus leave Space, Enter, A and the arrows to the binding;
        // the prompt covers the buttons, so none takes the selection back meanwhile.
        Runtime.UI.ClearSelection();
        var what = KeySlot.FromIndex(slot);
        promptText.Text = $"Press a {device.Noun} for {RiderBindings.ActionLabel(what.Action)}{(what.Second ? $" (second {device.ShortNoun})" : "")}";
        prompt.SetActive(true);
        message.Text = "";
        slotLabels[slot].Text = "...";
    }

    /// <summary>Puts the key or button into the waiting slot, or says why it cannot go there; returns whether it went in.</summary>
    public bool TryBind(InputBinding binding)
    {
        if (waitingSlot < 0) return false;
        var slot = KeySlot.FromIndex(waitingSlot);
        if (Current().Refusal(slot, binding) is { } refusal)
        {
            message.Text = refusal;
            return false;
        }
        EndWaiting();
        Change(bound => bound.Bind(device, slot, binding));
        message.Text = "";
        Show();
        return true;
    }

    /// <summary>The waiting slot back on its default (the level's key, the game's button, or none for a second key).</summary>
    public void DefaultWaitingSlot()
    {
        if (waitingSlot < 0) return;
        var slot = KeySlot.FromIndex(waitingSlot);
        EndWaiting();
        Change(bound => bound.With(slot, null));
        var now = Current()[slot];
        message.Text = now.IsNone ? "" : $"{Capitalised(RiderBindings.ActionLabel(slot.Action))} is back on its default, {RiderBindings.Label(now)}.";
        Show();
    }

    public void CancelBinding()
    {
        EndWaiting();
        message.Text = "";
        Show();
    }

    /// <summary>Every slot back on its default.</summary>
    public void ResetBindings()
    {
        waitingSlot = -1;
        prompt.SetActive(false);
        Change(_ => new PlayerBindings());
        message.Text = device.ResetWords;
        Show();
    }

    /// <summary>
    /// While a slot waits, takes this frame's input for it: true when it did, so the page does
    /// nothing else with it (Escape and B cancel here, not close the page).
    /// </summary>
    public bool TakeWaitingInput()
    {
        if (waitingSlot < 0) return false;
        Runtime.UI.ClearSelection(); // Tab would otherwise pick a button under the prompt
        if (Input.GetMouseButtonDown(MouseButton.Left) || PadControls.TakeBack(Input))
        {
            CancelBinding();
            return true;
        }
        if (Input.GetKeyDown(Key.Backspace))
        {
            Input.Consume(Key.Backspace);
            DefaultWaitingSlot();
            return true;
        }
        // The key or button is the binding's alone: no menu or shortcut acts on it too.
        if (device.TryGetAnyDown(Input, out var binding))
        {
            Input.Consume(binding);
            TryBind(binding);
        }
        return true;
    }

    void Change(Func<PlayerBindings, PlayerBindings> how) =>
        Runtime.Settings.ChangeGame(v => device.Write(v, how(device.Read(v))));

    void EndWaiting()
    {
        int slot = waitingSlot;
        waitingSlot = -1;
        prompt.SetActive(false);
        if (slot >= 0) slotButtons[slot].Select();
    }

    public void Show()
    {
        var bindings = Current();
        foreach (var slot in KeySlot.All)
            if (slot.Index != waitingSlot) slotLabels[slot.Index].Text = RiderBindings.Label(bindings[slot]);
    }

    static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
