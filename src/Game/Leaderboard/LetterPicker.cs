using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The nickname panel's on-screen letters, so that a nickname can be made with the pad or the
/// mouse alone: each key adds its character to the name field, Del takes the last one off. On
/// the pad B deletes (or, with nothing typed, closes the panel as Later does; on the confirmation
/// it changes the name), Start submits. The keyboard keeps the field: a click on a key gives the
/// field its focus back, and a pad press takes the focus to the keys.
/// </summary>
public sealed class LetterPicker : Component
{
    public LeaderboardManager names = null!;
    public TextInput field = null!;
    public Button firstKey = null!;

    // Where the pad was, so that coming back from a refusal or the confirmation keeps its place.
    Button? lastKey;

    public void Type(string letter)
    {
        field.Text += letter;
        AfterKey();
    }

    public void DeleteLast()
    {
        // The name's characters are all single units: one off the end is one character.
        if (field.Text.Length > 0) field.Text = field.Text[..^1];
        AfterKey();
    }

    /// <summary>Where the entry goes on: the keys for a pad player, the field for the keyboard and the mouse.</summary>
    public void FocusEntry()
    {
        if (Input.LastDevice == InputDevice.Pad)
        {
            field.Unfocus();
            (lastKey is { IsActiveAndEnabled: true } ? lastKey : firstKey).Select();
        }
        else field.Focus();
    }

    void AfterKey()
    {
        if (Input.LastDevice == InputDevice.Pad) lastKey = Runtime.UI.Selected as Button;
        else field.Focus();
    }

    protected override void OnFrame()
    {
        var pads = Input.Pads;
        if (names.confirmationWindow.ActiveSelf)
        {
            if (!pads.WentDown(PadControls.Back)) return;
            pads.Consume(PadControls.Back);
            names.CloseConfirmWindow();
        }
        else if (pads.WentDown(PadControls.Back))
        {
            pads.Consume(PadControls.Back);
            if (field.Text.Length > 0) DeleteLast();
            else names.Later();
        }
        else if (pads.WentDown(PadButton.Start))
        {
            pads.Consume(PadButton.Start);
            names.SubmitName();
        }
        else if (field.IsFocused && Input.LastDevice == InputDevice.Pad) FocusEntry();
    }
}
