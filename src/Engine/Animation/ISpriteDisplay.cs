namespace BeatRider.Engine;

/// <summary>
/// A component showing a sprite that a sprite-frame track can swap, such as a UI image.
/// Sprite renderers are driven through their own <see cref="SpriteRenderer.Sprite"/>.
/// </summary>
public interface ISpriteDisplay
{
    Sprite? Sprite { get; set; }
}

/// <summary>Lets a sprite-frame track drive a sprite renderer like any other sprite display.</summary>
internal sealed class RendererSpriteDisplay(SpriteRenderer renderer) : ISpriteDisplay
{
    public Sprite? Sprite
    {
        get => renderer.Sprite;
        set => renderer.Sprite = value;
    }

    public static ISpriteDisplay? Of(SceneObject o) =>
        o.GetComponent<SpriteRenderer>() is { } r ? new RendererSpriteDisplay(r) : o.GetComponent<ISpriteDisplay>();
}
