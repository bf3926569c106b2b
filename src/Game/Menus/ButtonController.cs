using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>A picture of a key that shows itself pressed while the player holds that key.</summary>
public sealed class ButtonController : Component
{
    ISpriteDisplay spriteR = null!;
    public Sprite? defaultImage, pressedImage;
    public Key keyToPress;

    protected override void OnFirstFrame() => spriteR = Owner.GetComponent<ISpriteDisplay>()!;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(keyToPress)) spriteR.Sprite = pressedImage;
        if (Input.GetKeyUp(keyToPress)) spriteR.Sprite = defaultImage;
    }
}
