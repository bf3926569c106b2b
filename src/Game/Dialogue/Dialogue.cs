using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>What one dialogue area says: the speaker's name and picture, and the sentences in order.</summary>
public sealed class Dialogue
{
    public string name = "";
    public string[] sentences = [];
    public Sprite? image;
}
