namespace BeatRider.Engine;

/// <summary>Draws the runtime's scene at the drawing step of each frame.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}
