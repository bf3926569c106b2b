namespace BeatRider.Engine;

/// <summary>A whole texture stretched over its rectangle (thumbnails, pictures fetched from the web).</summary>
public sealed class RawImage : UIGraphic
{
    [SceneSet] Texture? texture;

    public RawImage() : base(raycastTarget: true) { }

    public Texture? Texture { get => texture; set => texture = value; }
}
