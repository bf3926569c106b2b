using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>One dialogue: the box's title and the sentences shown in order.</summary>
public sealed class TovrenDialogue
{
    public string name = "";
    public string[] sentences = [];
    public Sprite? image;
}
