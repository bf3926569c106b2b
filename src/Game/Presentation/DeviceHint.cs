using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// An on-screen hint that names the buttons of the device the player used last: the keys'
/// ("Esc: back") or the gamepad's ("B: back"). The text changes only when the device does.
/// </summary>
public sealed class DeviceHint : Component
{
    public UIText text = null!;
    public string keys = "", pad = "";
    InputDevice? shown;

    /// <summary>
    /// Puts the hint on the text, showing the words for the device in use from now on. A text that
    /// is shown and hidden runs its hint on an object that stays active (<paramref name="runsOn"/>),
    /// so that it has the right words the frame it shows.
    /// </summary>
    public static DeviceHint On(UIText text, string keys, string pad, SceneObject? runsOn = null)
    {
        var hint = (runsOn ?? text.Owner).AddComponent<DeviceHint>();
        hint.text = text;
        hint.Set(keys, pad);
        return hint;
    }

    public void Set(string keysText, string padText)
    {
        keys = keysText;
        pad = padText;
        // Shown for the keys until the next frame looks at the device.
        shown = null;
        text.Text = keys;
    }

    protected override void OnFrame() => Follow(Input.LastDevice);

    void Follow(InputDevice device)
    {
        if (shown == device) return;
        shown = device;
        text.Text = device == InputDevice.Pad ? pad : keys;
    }
}
