namespace BeatRider.Engine;

/// <summary>The nine points a text (or a layout group's children) can align to.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAlignExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this TextAlign align) => (int)align % 3 * 0.5f;

    /// <summary>0 for lower, 0.5 for middle, 1 for upper (canvas y points up).</summary>
    public static float Vertical(this TextAlign align) => 1f - (int)align / 3 * 0.5f;
}
