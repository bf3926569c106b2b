using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A picture of a key that shows itself pressed while the player holds that key; after a pad
/// press it shows the pad's button instead (and that held), until a key or the mouse is used again.
/// </summary>
public sealed class ButtonController : Component
{
    ISpriteDisplay spriteR = null!;
    public Sprite? defaultImage, pressedImage;
    public Key keyToPress;
    /// <summary>The pad's button for the same thing, and its pictures; none keeps the key's picture.</summary>
    public PadButton padButton;
    public Sprite? padImage, padPressedImage;

    protected override void OnFirstFrame() => spriteR = Owner.GetComponent<ISpriteDisplay>()!;

    protected override void OnFrame()
    {
        bool pad = Input.LastDevice == InputDevice.Pad && padImage is not null;
        var shown = pad ? (Input.Pads.Held(padButton) ? padPressedImage : padImage)
            : Input.GetKey(keyToPress) ? pressedImage : defaultImage;
        if (spriteR.Sprite != shown) spriteR.Sprite = shown;
    }
}
