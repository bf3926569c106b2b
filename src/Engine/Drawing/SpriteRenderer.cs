namespace BeatRider.Engine;

/// <summary>Draws a sprite at its object's transform. Higher drawing order is drawn later, on top.</summary>
public sealed class SpriteRenderer : Component, IColored
{
    [SceneSet] Sprite? sprite;
    [SceneSet] int sortingOrder;
    [SceneSet] Material material = Material.Default;
    [SceneSet] Color color = Color.White;
    [SceneSet] bool flipX;
    [SceneSet] DrawAdjust? adjust;
    internal long DrawArrival = -1;
    internal int DrawSlot = -1;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    public Material Material { get => material; set => material = value ?? Material.Default; }
    public Color Color { get => color; set => color = value; }
    public bool FlipX { get => flipX; set => flipX = value; }

    /// <summary>Drawn elsewhere or at another size than the transform says (see <see cref="DrawAdjust"/>).</summary>
    public DrawAdjust? Adjust { get => adjust; set => adjust = value; }

    /// <summary>Where the sprite is drawn: its object's position, moved by <see cref="Adjust"/>.</summary>
    public System.Numerics.Vector3 DrawnPosition => adjust is null ? Transform.Position : adjust.Place(Transform.Position);

    /// <summary>The scale the sprite is drawn at: its object's, times <see cref="Adjust"/>'s.</summary>
    public System.Numerics.Vector2 DrawnScale => adjust is null ? Transform.LossyScale : adjust.Size(Transform.LossyScale);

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
