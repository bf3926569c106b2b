/*
 * Files objects under their tags, so a lookup by tag scans one list and not the whole scene.
 * Inactive objects stay filed, and the lookups test activity as they scan.
 */
namespace BeatRider.Engine;

/// <summary>The runtime's lookup tables: root objects and objects by tag.</summary>
internal sealed class SceneIndex
{
    readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);

    public List<SceneObject> Roots { get; } = new();

    public void AddRoot(SceneObject o)
    {
        if (!Roots.Contains(o)) Roots.Add(o);
    }

    public void RemoveRoot(SceneObject o) => Roots.Remove(o);

    public void AddTagged(SceneObject o)
    {
        if (o.Tag.Length == 0) return;
        if (!byTag.TryGetValue(o.Tag, out var list)) byTag[o.Tag] = list = new List<SceneObject>();
        // Duplicates are not checked, unlike in AddRoot: an object added twice counts twice in
        // CountActive.
        list.Add(o);
    }

    public void RemoveTagged(SceneObject o)
    {
        if (o.Tag.Length > 0 && byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
    }

    /// <summary>
    /// The Tag setter calls this before storing the new value, hence both arguments; going from ""
    /// to "a" only adds.
    /// </summary>
    public void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (oldTag.Length > 0 && byTag.TryGetValue(oldTag, out var old)) old.Remove(o);
        if (newTag.Length == 0) return;
        if (!byTag.TryGetValue(newTag, out var list)) byTag[newTag] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>
    /// The earliest filed active object wins; retagging moves an object to the end of its new list.
    /// </summary>
    public SceneObject? FirstActive(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    public int CountActive(string tag)
    {
        int n = 0;
        if (byTag.TryGetValue(tag, out var list))
            foreach (var o in list)
                if (o.ActiveInHierarchy) n++;
        return n;
    }
}
