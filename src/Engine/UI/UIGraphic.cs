namespace BeatRider.Engine;

/// <summary>Something a UI object draws in its rectangle: an image, a raw image or a text.</summary>
public abstract class UIGraphic : Component, IColored
{
    [SceneSet] Color color = Color.White;
    [SceneSet] bool raycastTarget;

    protected UIGraphic(bool raycastTarget) => this.raycastTarget = raycastTarget;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether the graphic catches the pointer, covering what lies beneath it.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }
}
