namespace BeatRider.Engine;

/// <summary>
/// Assets by path ("Materials/WhiteFlash", "Levels/Level1"): registered in code, or read from
/// files under a content folder by the loaders added for each file kind. Paths use '/', have no
/// extension, and may not leave the content folder. A file that cannot be read counts as
/// missing: the fault is logged once and callers fall back as they do for a missing asset.
/// A scene's build may load on a worker beside another: the tables are locked, reading a file is
/// not (the same path read twice at once keeps the first).
/// </summary>
public sealed class ResourceLibrary(Log? log = null)
{
    readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, object>> loaders = new(StringComparer.OrdinalIgnoreCase);
    readonly Lock gate = new();

    /// <summary>The folder files are read from; null reads only what is registered.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Teaches the library to read files with this extension (".png", ".wav").</summary>
    public void AddLoader(string extension, Func<string, object> load)
    {
        lock (gate) loaders[extension] = load;
    }

    public void Register(string path, object asset)
    {
        lock (gate) registered[Normalize(path)] = asset;
    }

    /// <summary>Lets go of an asset registered in code, so that a large one (a song's music) can be freed.</summary>
    public void Unregister(string path)
    {
        lock (gate) registered.Remove(Normalize(path));
    }

    /// <summary>The asset at the path if it is a <typeparamref name="T"/>; null when missing or of another kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        lock (gate)
        {
            if (registered.TryGetValue(path, out var r)) return r as T;
            if (loaded.TryGetValue(path, out var l)) return l as T;
        }
        var file = FindFile(path);
        if (file is null) return null;
        var asset = TryRead(file);
        lock (gate) return (loaded.TryAdd(path, asset) ? asset : loaded[path]) as T;
    }

    /// <summary>Stands in the cache for a file that could not be read, so it is tried and reported once.</summary>
    static readonly object Unreadable = new();

    object TryRead(string file)
    {
        try
        {
            Func<string, object> load;
            lock (gate) load = loaders[Path.GetExtension(file)];
            return load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException)
        {
            log?.Error($"resource '{file}' could not be read, so it is treated as missing: {LogText.Escape(e.Message)}");
            return Unreadable;
        }
    }

    /// <summary>All assets of the kind directly in a folder, ordered by name.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        lock (gate)
            foreach (var key in registered.Keys)
                if (IsDirectlyIn(key, folder)) names.Add(key);
        if (ContentRoot is not null && SafeCombine(folder) is { } dir && Directory.Exists(dir))
            foreach (var file in Directory.EnumerateFiles(dir))
                if (Readable(Path.GetExtension(file)))
                    names.Add((folder.Length > 0 ? folder + "/" : "") + Path.GetFileNameWithoutExtension(file));
        var result = new List<T>();
        foreach (var name in names)
            if (Load<T>(name) is { } asset) result.Add(asset);
        return result;
    }

    static bool IsDirectlyIn(string key, string folder)
    {
        if (folder.Length == 0) return !key.Contains('/');
        return key.StartsWith(folder + "/", StringComparison.Ordinal) && key.IndexOf('/', folder.Length + 1) < 0;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    string? FindFile(string path)
    {
        if (ContentRoot is null || SafeCombine(path) is not { } basePath) return null;
        string[] extensions;
        lock (gate) extensions = [.. loaders.Keys];
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    bool Readable(string extension)
    {
        lock (gate) return loaders.ContainsKey(extension);
    }

    /// <summary>The full path under the content folder, or null if the path would leave it.</summary>
    string? SafeCombine(string relative)
    {
        var root = Path.GetFullPath(ContentRoot!);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
