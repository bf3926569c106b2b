using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Marks a note copy placed while authoring; as the copy is made it hands itself to the recorder.</summary>
public sealed class PlacedNote : Component
{
    public ChartRecorder? recorder;

    protected override void OnCreated() => recorder?.Place(this);
}
