using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Shows the tracker's 12 band levels as bars, on a decibel scale, so the author sees what it hears.</summary>
public sealed class BandMeter : Component
{
    const float FloorDecibels = -80, RangeDecibels = 70;

    public BeatDetection? source;
    public UIRect[] bars = [];
    public float maxHeight = 60;

    protected override void OnFrame()
    {
        if (source is null) return;
        var levels = source.LatestBands;
        for (int i = 0; i < bars.Length && i < levels.Length; i++)
        {
            float decibels = 20 * MathF.Log10(MathF.Max(levels[i], 1e-9f));
            float fraction = Math.Clamp((decibels - FloorDecibels) / RangeDecibels, 0, 1);
            bars[i].Size = new Vector2(bars[i].Size.X, MathF.Max(2, fraction * maxHeight));
        }
    }
}
