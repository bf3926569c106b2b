namespace BeatRider.Engine;

/// <summary>Draws a sprite at its object's transform. Higher drawing order is drawn later, on top.</summary>
public sealed class SpriteRenderer : Component, IColored
{
    [SceneSet] Sprite? sprite;
    [SceneSet] int sortingOrder;
    [SceneSet] Material material = Material.Default;
    [SceneSet] Color color = Color.White;
    [SceneSet] bool flipX;
    internal long DrawArrival = -1;
    internal int DrawSlot = -1;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    public Material Material { get => material; set => material = value ?? Material.Default; }
    public Color Color { get => color; set => color = value; }
    public bool FlipX { get => flipX; set => flipX = value; }

    internal override void OnBecameActive()
    {
        if (!Owner.Dormant) Runtime.Drawables.Add(this);
    }

    internal override void OnBecameInactive() => Owner.Runtime?.Drawables.Remove(this);

    /// <summary>A sleeping tree lies outside the view: its sprites leave the drawing list.</summary>
    internal override void OnDormancyChanged(bool asleep)
    {
        if (asleep) Runtime.Drawables.Remove(this);
        else Runtime.Drawables.Add(this);
    }
}

/// <summary>Something with a colour an animation can drive (sprites, UI images and texts).</summary>
public interface IColored
{
    Color Color { get; set; }
}
