/*
 * Holds one GPU texture per engine texture object. Get uploads on a miss, rewrites the pixels when
 * the version differs, and stamps the entry with the current frame number. EndFrame must follow
 * the frame's draws, because its sweep unloads entries whose stamp is not that number, and only
 * then advances it.
 */
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// The GPU copies of the engine's textures: uploaded on first use, updated when a texture's
/// <see cref="Texture.Version"/> changes, and unloaded after a scene change once nothing draws them.
/// </summary>
sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool PointFilter;
        public long LastUsedFrame;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate entries.
    /// </summary>
    readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> unused = new();
    long frame;

    public int Count => entries.Count;

    public Texture2D Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version, PointFilter = texture.PointFilter };
            ApplyFilter(entry);
            entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            // This writes into the GPU texture made at upload, so the new pixels must have the
            // size and format it was created with.
            Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
            entry.Version = texture.Version;
        }
        if (entry.PointFilter != texture.PointFilter)
        {
            entry.PointFilter = texture.PointFilter;
            ApplyFilter(entry);
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Ends a drawn frame; after a scene change, frees what that frame did not draw.</summary>
    public void EndFrame(bool sweepUnused)
    {
        if (sweepUnused)
        {
            // With frame at 7, an entry stamped 7 stays and one stamped 6 goes; after the
            // increment below, even textures just drawn would look unused.
            foreach (var (texture, entry) in entries)
                if (entry.LastUsedFrame != frame) unused.Add(texture);
            foreach (var texture in unused)
            {
                Raylib.UnloadTexture(entries[texture].Gpu);
                entries.Remove(texture);
            }
            unused.Clear();
        }
        frame++;
    }

    static void ApplyFilter(Entry entry) =>
        Raylib.SetTextureFilter(entry.Gpu, entry.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);

    static unsafe Texture2D Upload(Texture texture)
    {
        // Pinned so the garbage collector cannot move the array while raylib reads it. The image
        // only borrows this memory, so it must not be passed to UnloadImage.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }
}
