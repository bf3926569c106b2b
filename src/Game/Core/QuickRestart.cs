using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Holding <see cref="HoldKey"/>, or a pad's <see cref="HoldButton"/>, for <see cref="HoldSeconds"/>
/// of real time restarts the level straight into play, without the tutorial. A bar fills while
/// it is held, so a press by mistake can be let go in time. Not while a menu is open: the pause
/// menu has its own Restart.
/// </summary>
public sealed class QuickRestart : Component
{
    public const Key HoldKey = Key.R;
    /// <summary>The pad's Back (Select, View): the pad button quick restarts are usually held on, and kept from the rider's bindings as R is.</summary>
    public const PadButton HoldButton = PadButton.Back;
    public const double HoldSeconds = 0.5;

    public GameManager gm = null!;
    public SceneObject indicator = null!;
    public UIRect fill = null!;
    double heldSince = double.NaN;
    bool restarting;

    /// <summary>How far the hold has come, 0 to 1; 0 while the key is not held.</summary>
    public float Progress { get; private set; }

    protected override void OnFrame()
    {
        if (restarting) return;
        double now = Time.UnscaledTimeAsDouble;
        // The results hold the pad on their own buttons, yet R restarts from them; an R typed into the nickname is a letter.
        bool menuOpen = (Runtime.UI.TopModal is { } modal && modal.Owner != gm.resultScreen) || Runtime.UI.Focused is not null;
        if ((Input.GetKeyDown(HoldKey) || Input.Pads.WentDown(HoldButton)) && !menuOpen) heldSince = now;
        if (!(Input.GetKey(HoldKey) || Input.Pads.Held(HoldButton)) || menuOpen) heldSince = double.NaN;
        Progress = double.IsNaN(heldSince) ? 0 : (float)Math.Clamp((now - heldSince) / HoldSeconds, 0, 1);
        indicator.SetActive(Progress > 0);
        fill.AnchorMax = new System.Numerics.Vector2(Progress, 1);
        if (Progress < 1) return;
        restarting = true;
        Log.Info("quick restart");
        gm.RestartGame();
    }
}
