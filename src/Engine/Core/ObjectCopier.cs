using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace BeatRider.Engine;

/// <summary>A value that holds references into a tree and knows how to copy itself for a copied tree.</summary>
public interface ISceneCopyable
{
    object CopyFor(Func<object?, object?> remap);
}

/// <summary>
/// Copies an object tree: names, tags, activation, local transforms and components. A
/// component's public fields and <see cref="SceneSetAttribute"/> fields are copied; a reference
/// to an object or component inside the tree is remapped to its copy; arrays and lists are
/// copied element by element so copies never share them. Other fields start as the type's
/// constructor leaves them.
/// </summary>
internal static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        object? Remap(object? value) => RemapValue(value, map);
        foreach (var (original, duplicate) in map)
            if (original is Component source) CopyFields(source, (Component)duplicate, Remap);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            var duplicate = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            duplicate.Enabled = c.Enabled;
            copy.AddComponent(duplicate);
            map[c] = duplicate;
        }
        foreach (var child in source.ChildList) CopyTree(child, map).SetParent(copy, keepWorldPosition: false);
        return copy;
    }

    static void CopyFields(Component source, Component target, Func<object?, object?> remap)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, remap(field.GetValue(source)));
    }

    static object? RemapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null or string or ValueType:
                return value;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ISceneCopyable copyable:
                return copyable.CopyFor(v => RemapValue(v, map));
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(RemapValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(RemapValue(item, map));
                return copy;
            }
            default:
                return value; // shared assets: sprites, clips, materials, templates outside the tree
        }
    }

    static FieldInfo[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SceneSetAttribute))))
                    result.Add(f);
        return result.ToArray();
    });
}
