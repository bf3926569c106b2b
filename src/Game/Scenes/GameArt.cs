using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The game's sprites by sheet and frame name ("art/rider", "ride1"). A missing sheet or frame
/// is logged once and drawn as a plain block, so a content mistake never stops a level.
/// </summary>
public sealed class GameArt(ResourceLibrary resources, Log log)
{
    readonly Dictionary<string, Sprite> fallbacks = new(StringComparer.Ordinal);

    public Sprite this[string sheet, string frame]
    {
        get
        {
            if (resources.Load<SpriteSheet>("art/" + sheet) is { } s && s.TryGetFrame(frame, out var sprite)) return sprite;
            var key = sheet + "/" + frame;
            if (!fallbacks.TryGetValue(key, out var block))
            {
                log.Error($"art '{key}' is missing; drawing a block instead");
                block = new Sprite(Texture.Solid(16, 16, new Color(1, 0, 1)), key);
                fallbacks[key] = block;
            }
            return block;
        }
    }

    /// <summary>The frames whose names start with the prefix and go on with 1, 2, 3 … ("ride" finds ride1, ride2).</summary>
    public Sprite[] Sequence(string sheet, string prefix)
    {
        var frames = new List<Sprite>();
        if (resources.Load<SpriteSheet>("art/" + sheet) is { } s)
            for (int i = 1; s.TryGetFrame(prefix + i, out var sprite); i++) frames.Add(sprite);
        return frames.Count > 0 ? frames.ToArray() : [this[sheet, prefix + "1"]];
    }
}
