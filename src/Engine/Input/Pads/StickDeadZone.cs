using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Shapes a stick's raw position: nothing inside a circle of the dead zone's radius (a resting
/// stick rarely reads exactly 0), then the rest of the travel rescaled to 0..1 so that the
/// response starts smoothly at the dead zone's edge instead of jumping to it.
/// </summary>
public static class StickDeadZone
{
    /// <summary>The largest dead zone that still leaves some travel.</summary>
    public const float Max = 0.9f;

    public static Vector2 Apply(Vector2 raw, float deadZone)
    {
        deadZone = Math.Clamp(deadZone, 0, Max);
        float length = raw.Length();
        if (!(length > deadZone)) return Vector2.Zero; // also NaN
        float shaped = MathF.Min(1, (length - deadZone) / (1 - deadZone));
        return raw * (shaped / length);
    }
}
