using System.Numerics;

namespace BeatRider.Engine;

/// <summary>The widths, in sprite pixels, of a nine-slice sprite's edges.</summary>
public readonly record struct SliceBorder(int Left, int Right, int Top, int Bottom)
{
    public static SliceBorder All(int pixels) => new(pixels, pixels, pixels, pixels);
}

/// <summary>A piece of a drawn image: its part of the texture (pixels, rows from the top) and where it goes on the canvas.</summary>
public readonly record struct SlicePiece(Rect Source, Rect Target);

/// <summary>
/// Cuts a sprite image into the pieces a host draws: corners at <see cref="UIImage.PixelScale"/>
/// canvas units per pixel (times the accumulated scale), edges stretched along their length and
/// the middle over the rest. Where two opposite borders would not fit the rectangle they shrink
/// together along that axis only, so a short fill keeps its height. Without a border the whole
/// sprite is one piece.
/// </summary>
public static class NineSlice
{
    public const int MaxPieces = 9;

    /// <summary>Writes the pieces of a visible size into <paramref name="pieces"/> (at least <see cref="MaxPieces"/> long) and returns their count.</summary>
    public static int Cut(UIImage image, Rect rect, Vector2 scale, Span<SlicePiece> pieces)
    {
        if (image.Sprite is not { } sprite || rect.IsEmpty) return 0;
        var (x, y, w, h) = sprite.Rect;
        var border = image.SliceBorder;
        int left = Math.Clamp(border.Left, 0, w), right = Math.Clamp(border.Right, 0, w - left);
        int top = Math.Clamp(border.Top, 0, h), bottom = Math.Clamp(border.Bottom, 0, h - top);

        float unitX = Unit(image.PixelScale * MathF.Abs(scale.X), left + right, rect.Width);
        float unitY = Unit(image.PixelScale * MathF.Abs(scale.Y), top + bottom, rect.Height);

        Span<float> sourceX = [x, x + left, x + w - right, x + w];
        Span<float> sourceY = [y, y + top, y + h - bottom, y + h];
        Span<float> targetX = [rect.X, rect.X + left * unitX, rect.XMax - right * unitX, rect.XMax];
        Span<float> targetY = [rect.YMax, rect.YMax - top * unitY, rect.Y + bottom * unitY, rect.Y]; // the canvas counts up, texture rows down

        int count = 0;
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
            {
                float sourceWidth = sourceX[column + 1] - sourceX[column], sourceHeight = sourceY[row + 1] - sourceY[row];
                float targetWidth = targetX[column + 1] - targetX[column], targetHeight = targetY[row] - targetY[row + 1];
                if (sourceWidth <= 0 || sourceHeight <= 0 || targetWidth <= 0 || targetHeight <= 0) continue;
                pieces[count++] = new SlicePiece(
                    new Rect(sourceX[column], sourceY[row], sourceWidth, sourceHeight),
                    new Rect(targetX[column], targetY[row + 1], targetWidth, targetHeight));
            }
        return count;
    }

    static float Unit(float unit, int borders, float length) => borders > 0 && borders * unit > length ? length / borders : unit;
}
