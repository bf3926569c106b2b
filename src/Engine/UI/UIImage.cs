namespace BeatRider.Engine;

/// <summary>
/// A sprite (or, without one, a plain box of its colour) filling its rectangle; with a
/// <see cref="SliceBorder"/> it is drawn as a nine-slice (see <see cref="NineSlice"/>).
/// </summary>
public sealed class UIImage : UIGraphic, ISpriteDisplay
{
    /// <summary>Four canvas units per sprite pixel: pixel art at the size it has in the scene at 1280x720.</summary>
    public const float DefaultPixelScale = 4;

    [SceneSet] Sprite? sprite;
    [SceneSet] bool preserveAspect;
    [SceneSet] SliceBorder sliceBorder;
    [SceneSet] float pixelScale = DefaultPixelScale;

    public UIImage() : base(raycastTarget: true) { }

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Draws the sprite as large as fits in the rectangle with its own proportions, centred.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>The sprite's edges, in sprite pixels, that keep their size while the middle stretches; none stretches the whole sprite.</summary>
    public SliceBorder SliceBorder { get => sliceBorder; set => sliceBorder = value; }

    /// <summary>Canvas units per sprite pixel for the slice borders (before the object's scales).</summary>
    public float PixelScale { get => pixelScale; set => pixelScale = value; }
}
