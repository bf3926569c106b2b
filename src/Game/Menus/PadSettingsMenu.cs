using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The gamepad page of the settings: the rider's pad buttons (a <see cref="BindingPanel"/> with
/// the keys' rules) and the sticks' dead zone. Opened from the Settings screen, over it; every
/// change goes to the settings at once.
/// </summary>
public sealed class PadSettingsMenu : Component
{
    /// <summary>How far one press of "-" or "+" moves the dead zone.</summary>
    public const float DeadZoneStep = 0.05f;

    public SceneObject screen = null!;
    public BindingPanel pads = null!;
    public UIText deadZoneText = null!;
    public Button? returnTo;

    public bool IsOpen => screen.ActiveSelf;

    /// <summary>The slot waiting for a pad button, or -1.</summary>
    public int WaitingSlot => pads.WaitingSlot;

    public void Open()
    {
        screen.SetActive(true);
        pads.Reset();
        ShowDeadZone();
    }

    public void Close()
    {
        pads.Reset();
        screen.SetActive(false);
        Runtime.UI.ClearSelection();
        returnTo?.Select();
    }

    public void DeadZoneSmaller() => ChangeDeadZone(-DeadZoneStep);

    public void DeadZoneLarger() => ChangeDeadZone(DeadZoneStep);

    void ChangeDeadZone(float by)
    {
        // Kept on the step's grid, so that presses back and forth come back to the same value.
        Runtime.Settings.Change(v => v with { StickDeadZone = MathF.Round((v.StickDeadZone + by) / DeadZoneStep) * DeadZoneStep });
        ShowDeadZone();
    }

    public static string DeadZoneLabel(float radius) => ((int)MathF.Round(radius * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    protected override void OnFrame()
    {
        if (!IsOpen || pads.TakeWaitingInput()) return;
        if (PadControls.TakeBack(Input)) Close();
    }

    void ShowDeadZone() => deadZoneText.Text = DeadZoneLabel(Runtime.Settings.Values.StickDeadZone);
}
