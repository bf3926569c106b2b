using System.Diagnostics.CodeAnalysis;

namespace BeatRider.Engine;

/// <summary>
/// The frames of one art file packed into a single texture. Each frame is a <see cref="Sprite"/>
/// whose rectangle is in texture pixels from the top-left corner.
/// </summary>
public sealed class SpriteSheet
{
    readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    internal SpriteSheet(string name, Texture texture, IReadOnlyList<Sprite> frames)
    {
        Name = name;
        Texture = texture;
        Frames = frames;
        foreach (var frame in frames) byName.Add(frame.Name, frame);
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The frames in the order the file lists them.</summary>
    public IReadOnlyList<Sprite> Frames { get; }

    public Sprite this[string frameName] =>
        byName.TryGetValue(frameName, out var sprite)
            ? sprite
            : throw new KeyNotFoundException($"sprite sheet '{Name}' has no frame '{frameName}'");

    public bool TryGetFrame(string frameName, [NotNullWhen(true)] out Sprite? sprite) => byName.TryGetValue(frameName, out sprite);

    public override string ToString() => Name;
}
