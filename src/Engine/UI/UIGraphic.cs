namespace BeatRider.Engine;

/// <summary>Something a UI object draws in its rectangle: an image, a raw image or a text.</summary>
public abstract class UIGraphic : Component, IColored
{
    [SceneSet] Color color = Color.White;
    [SceneSet] bool raycastTarget;

    protected UIGraphic(bool raycastTarget) => this.raycastTarget = raycastTarget;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether the graphic catches the pointer, covering what lies beneath it.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }
}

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

/// <summary>A whole texture stretched over its rectangle (thumbnails, pictures fetched from the web).</summary>
public sealed class RawImage : UIGraphic
{
    [SceneSet] Texture? texture;

    public RawImage() : base(raycastTarget: true) { }

    public Texture? Texture { get => texture; set => texture = value; }
}

/// <summary>A text in its rectangle. The host measures and wraps it with its font.</summary>
public sealed class UIText : UIGraphic
{
    [SceneSet] string text = "";
    [SceneSet] float fontSize = 24;
    [SceneSet] TextAlign alignment = TextAlign.UpperLeft;
    [SceneSet] bool wordWrap = true;

    public UIText() : base(raycastTarget: false) { }

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Line height in canvas units, before scales.</summary>
    public float FontSize { get => fontSize; set => fontSize = value; }

    public TextAlign Alignment { get => alignment; set => alignment = value; }

    public bool WordWrap { get => wordWrap; set => wordWrap = value; }
}
