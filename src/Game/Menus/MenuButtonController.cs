using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Moves the selected position of a vertical menu with the "Vertical" input, wrapping at both
/// ends. One hold moves it once; it moves again only after the input has gone back to rest.
/// </summary>
public sealed class MenuButtonController : Component
{
    public int index;
    [SceneSet] bool keyDown;
    [SceneSet] int maxIndex;
    public AudioSource audioSource = null!;

    /// <summary>The last valid position: the number of buttons minus one.</summary>
    public int MaxIndex { get => maxIndex; set => maxIndex = value; }

    protected override void OnFrame()
    {
        float v = Input.GetAxis("Vertical");
        if (v == 0)
        {
            keyDown = false;
            return;
        }
        if (keyDown) return;
        if (v < 0) index = index >= maxIndex ? 0 : index + 1;
        else index = index <= 0 ? maxIndex : index - 1;
        keyDown = true;
    }
}
