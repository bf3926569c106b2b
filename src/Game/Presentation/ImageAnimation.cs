using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Flips a UI image through a sequence of sprites, one step every <see cref="spritePerFrame"/>
/// frames, once or in a loop, and can remove its object after the last sprite. It counts
/// frames, not time.
/// </summary>
public sealed class ImageAnimation : Component
{
    public Sprite[] sprites = [];
    public int spritePerFrame = 6;
    public bool loop = true;
    public bool destroyOnEnd;
    int index;
    UIImage image = null!;
    int frame;

    protected override void OnCreated() => image = Owner.GetComponent<UIImage>()!;

    protected override void OnFrame()
    {
        // An empty sequence has nothing to show (and would fail every step).
        if (sprites.Length == 0 || (!loop && index == sprites.Length)) return;
        frame++;
        if (frame < spritePerFrame) return;
        image.Sprite = sprites[index];
        frame = 0;
        index++;
        if (index == sprites.Length)
        {
            if (loop) index = 0;
            if (destroyOnEnd) Remove(Owner);
        }
    }
}
