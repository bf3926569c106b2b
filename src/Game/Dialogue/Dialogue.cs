using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>What one dialogue says: the speaker's name (the box's title) and picture, and the sentences in order.</summary>
public class Dialogue
{
    public string name = "";
    public string[] sentences = [];
    public Sprite? image;
}
