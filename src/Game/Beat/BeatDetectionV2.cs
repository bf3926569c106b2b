using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Places a copy of a note at its own position on every beat of the tracker on its object.</summary>
public sealed class BeatDetectionV2 : Component, AudioCallbacks
{
    AudioProcessorV2? audioProcessorV2;
    public SceneObject? node;
    public SceneObject? instantiateParent;

    protected override void OnFirstFrame()
    {
        audioProcessorV2 = GetComponent<AudioProcessorV2>();
        if (audioProcessorV2 is null)
        {
            Log.Error($"BeatDetectionV2 on '{Owner.Name}' needs an AudioProcessorV2 on the same object");
            return;
        }
        audioProcessorV2.addAudioCallback(this);
    }

    public void onOnbeatDetected() => BeatCopy.Place(this, node, instantiateParent);

    public void onSpectrum(float[] spectrum) { }
}
