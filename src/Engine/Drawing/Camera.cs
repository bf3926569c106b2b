namespace BeatRider.Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units from the centre
/// to the top edge, centred on its object's position.
/// </summary>
public sealed class Camera : Component
{
    [SceneSet] float orthographicSize = 5;
    [SceneSet] Color background = Color.Black;

    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }
    public Color Background { get => background; set => background = value; }

    /// <summary>The first active camera of the scene.</summary>
    public static Camera? Main(Runtime runtime) => runtime.FindFirst<Camera>();
}
