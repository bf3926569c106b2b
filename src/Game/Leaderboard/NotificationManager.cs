/*
 * Writes a nickname into a welcome text and then plays its animation; callers reach it through a
 * static instance that exists only between creation and removal.
 */
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A short animated welcome for a nickname.</summary>
public sealed class NotificationManager : Component
{
    public static NotificationManager instance = null!;
    public UIText notificationText = null!;
    public Animator notificationAnimator = null!;

    protected override void OnCreated() => instance = this;

    protected override void OnRemoved()
    {
        // A successor created before this removal already holds the field, so clearing it
        // unconditionally would lose the live one.
        if (instance == this) instance = null!;
    }

    public void DisplayWelcomeMessage(string username)
    {
        notificationText.Text = "Welcome, " + username + "!";
        ShowNotification();
    }

    void ShowNotification() => notificationAnimator.Play("ShowNotification");
}
