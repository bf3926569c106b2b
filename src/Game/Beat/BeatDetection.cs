using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Places a copy of a note at its own position on every beat event of the scene's tracker, and
/// shows the tracker's band levels as a bar graph in the debug overlay.
/// </summary>
public sealed class BeatDetection : Component
{
    public SceneObject? node;
    public SceneObject? instantiateParent;

    float[] bands = [];
    int bandCount;

    /// <summary>The band levels of the latest spectrum event.</summary>
    public ReadOnlySpan<float> LatestBands => bands.AsSpan(0, bandCount);

    protected override void OnFirstFrame()
    {
        var tracker = FindFirst<AudioProcessorV2>();
        if (tracker is null)
        {
            Log.Error($"BeatDetection on '{Owner.Name}' found no beat tracker in the scene");
            return;
        }
        tracker.BeatDetected += onOnbeatDetected;
        tracker.SpectrumAnalysed += onSpectrum;
    }

    void onOnbeatDetected()
    {
        if (!IsRemoved) BeatCopy.Place(this, node, instantiateParent);
    }

    /// <summary>Keeps the frame's levels for the overlay; the event's array is reused by the tracker.</summary>
    void onSpectrum(float[] spectrum)
    {
        if (bands.Length < spectrum.Length) bands = new float[spectrum.Length];
        spectrum.CopyTo(bands, 0);
        bandCount = spectrum.Length;
    }

    protected override void OnDebugOverlay(DebugDraw draw)
    {
        for (int i = 0; i < bandCount; i++) draw.DrawLine(new Vector3(i, 0, 0), new Vector3(i, bands[i], 0));
    }
}
