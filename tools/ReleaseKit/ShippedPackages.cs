using System.Text.Json;

namespace BeatRider.Tools.ReleaseKit;

/// <summary>A NuGet package a publish carries: its name and version, its folder in the package cache, the native files it put beside the program.</summary>
sealed record ShippedPackage(string Name, string Version, string FolderInCache, IReadOnlyList<string> NativeFiles);

/// <summary>Reads the packages out of a published program's .deps.json (libraries and runtime packs alike).</summary>
static class ShippedPackages
{
    const string RuntimePackPrefix = "runtimepack.";

    public static IReadOnlyList<ShippedPackage> Read(string depsJson)
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(depsJson));
        var root = deps.RootElement;
        var natives = NativeFilesByLibrary(root);
        var packages = new List<ShippedPackage>();
        foreach (var library in root.GetProperty("libraries").EnumerateObject())
        {
            var type = library.Value.TryGetProperty("type", out var t) ? t.GetString() : null;
            if (type is not ("package" or "runtimepack")) continue;
            var key = library.Name.StartsWith(RuntimePackPrefix, StringComparison.Ordinal) ? library.Name[RuntimePackPrefix.Length..] : library.Name;
            int slash = key.IndexOf('/', StringComparison.Ordinal);
            if (slash <= 0) throw new NoticeException($"{depsJson}: library '{library.Name}' has no version");
            var (name, version) = (key[..slash], key[(slash + 1)..]);
            // Runtime packs carry no path; the cache keeps every package under its lower-case id.
            var folder = library.Value.TryGetProperty("path", out var p) && p.GetString() is { Length: > 0 } path ? path : $"{name.ToLowerInvariant()}/{version}";
            packages.Add(new ShippedPackage(name, version, folder, natives.GetValueOrDefault(library.Name) ?? []));
        }
        return packages;
    }

    static Dictionary<string, List<string>> NativeFilesByLibrary(JsonElement root)
    {
        var files = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var target in root.GetProperty("targets").EnumerateObject())
            foreach (var library in target.Value.EnumerateObject())
                if (library.Value.TryGetProperty("native", out var native))
                    foreach (var file in native.EnumerateObject())
                    {
                        if (!files.TryGetValue(library.Name, out var list)) files[library.Name] = list = [];
                        var fileName = Path.GetFileName(file.Name);
                        if (!list.Contains(fileName)) list.Add(fileName);
                    }
        return files;
    }
}
