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
    }

    public string Name { get; }
    public Texture Texture { get; }
    public (int X, int Y, int W, int H) Rect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Point of the rectangle placed at the object's position, 0..1 from the bottom left.</summary>
    public Vector2 Pivot { get; }

    public Vector2 WorldSize => new(Rect.W / PixelsPerUnit, Rect.H / PixelsPerUnit);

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
