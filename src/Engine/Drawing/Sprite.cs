using System.Numerics;

namespace BeatRider.Engine;

/// <summary>A rectangle of a texture drawn as a picture, with its size in world units given by pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "", float pixelsPerUnit = 16, Vector2? pivot = null, (int X, int Y, int W, int H)? rect = null)
    {
        Texture = texture;
        Name = name.Length > 0 ? name : texture.Name;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Rect = rect ?? (0, 0, texture.Width, texture.Height);
        FindVisible(); // at load, so that drawing a frame the first time costs no scan of its pixels
    }

    public string Name { get; }
    public Texture Texture { get; }
    public (int X, int Y, int W, int H) Rect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Point of the rectangle placed at the object's position, 0..1 from the bottom left.</summary>
    public Vector2 Pivot { get; }

    public Vector2 WorldSize => new(Rect.W / PixelsPerUnit, Rect.H / PixelsPerUnit);

    (int X, int Y, int W, int H)[] visibleParts = [];
    (int X, int Y, int W, int H)? visibleBounds;
    bool opaque;
    int visibleVersion = -1;

    /// <summary>The frame's parts with visible pixels, relative to its corner (<see cref="VisibleParts"/>); found on first use and after the texture changes.</summary>
    public ReadOnlySpan<(int X, int Y, int W, int H)> VisibleParts
    {
        get
        {
            FindVisible();
            return visibleParts;
        }
    }

    /// <summary>The smallest rectangle of the frame holding all its visible pixels, relative to its corner; null when it has none.</summary>
    public (int X, int Y, int W, int H)? VisibleBounds
    {
        get
        {
            FindVisible();
            return visibleBounds;
        }
    }

    /// <summary>Whether every pixel of the frame is wholly opaque, so that it hides whatever it is drawn over.</summary>
    public bool Opaque
    {
        get
        {
            FindVisible();
            return opaque;
        }
    }

    void FindVisible()
    {
        if (visibleVersion == Texture.Version) return;
        var (x, y, w, h) = Rect;
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > Texture.Width || y + h > Texture.Height)
        {
            // A frame reaching past its texture has no pixels to look at: drawn whole, as it stands.
            visibleParts = w > 0 && h > 0 ? [(0, 0, w, h)] : [];
            visibleBounds = w > 0 && h > 0 ? (0, 0, w, h) : null;
            opaque = false;
        }
        else
        {
            visibleParts = Engine.VisibleParts.Of(Texture, Rect);
            visibleBounds = Engine.VisibleParts.Bounds(visibleParts); // no second scan of the pixels
            opaque = Engine.VisibleParts.Opaque(Texture, Rect);
        }
        visibleVersion = Texture.Version;
    }

    public override string ToString() => Name;
}

/// <summary>How a sprite is drawn: the default look, or every pixel flashed to white keeping its alpha.</summary>
public sealed class Material(string name, bool flashWhite = false)
{
    public static readonly Material Default = new("Default");

    public string Name { get; } = name;

    public bool FlashWhite { get; } = flashWhite;

    public override string ToString() => Name;
}
