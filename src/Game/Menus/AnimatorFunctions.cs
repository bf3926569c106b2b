using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Plays the menu sounds a button's animation asks for; can swallow the next one (the menu opening silently).</summary>
public sealed class AnimatorFunctions : Component
{
    [SceneSet] MenuButtonController menuButtonController = null!;
    public bool disableOnce;

    public MenuButtonController Controller { get => menuButtonController; set => menuButtonController = value; }

    /// <summary>Called by animation events.</summary>
    public void PlaySound(AudioClip whichSound)
    {
        if (disableOnce)
        {
            disableOnce = false;
            return;
        }
        menuButtonController.audioSource.PlayOneShot(whichSound);
    }
}
