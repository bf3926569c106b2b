using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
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
/// constructor leaves them. Field copies run through code compiled once per component type, so
/// copying boxes nothing; a parked copy can be renewed from its template the same way.
/// </summary>
internal static class ObjectCopier
{
    delegate void FieldCopy(Component source, Component target, Func<object?, object?> remap);

    sealed record ComponentType(Func<Component> Create, FieldCopy CopyFields);

    static readonly ConcurrentDictionary<Type, ComponentType> types = new();

    public static SceneObject Copy(SceneObject template) => Copy(template, out _);

    /// <summary>Copies the tree; <paramref name="record"/> keeps what a later renewal needs.</summary>
    public static SceneObject Copy(SceneObject template, out CopyRecord record)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        record = new CopyRecord(map);
        CopyAllFields(record);
        return copy;
    }

    /// <summary>
    /// Gives a parked copy the template's values again, as a new copy would have them: names,
    /// tags, activation, local transforms, component fields and a life cycle that starts over.
    /// </summary>
    public static void Renew(CopyRecord record)
    {
        foreach (var (original, duplicate) in record.Map)
            switch (original)
            {
                case SceneObject source:
                {
                    var o = (SceneObject)duplicate;
                    o.IsRemoved = false;
                    o.Dormant = false;
                    o.Name = source.Name;
                    o.Tag = source.Tag;
                    o.SetActive(source.ActiveSelf);
                    o.Transform.LocalPosition = source.Transform.LocalPosition;
                    o.Transform.LocalRotation = source.Transform.LocalRotation;
                    o.Transform.LocalScale = source.Transform.LocalScale;
                    break;
                }
                case Component source:
                {
                    var c = (Component)duplicate;
                    c.enabled = source.Enabled;
                    c.TakesFrameSteps = true;
                    c.Created = c.FirstFrameDone = c.QueuedForFirstFrame = c.QueuedForCreation = false;
                    break;
                }
            }
        CopyAllFields(record);
    }

    /// <summary>True when the copy still has the template's shape (nothing was added to it while it lived).</summary>
    public static bool SameShape(SceneObject template, SceneObject copy)
    {
        if (template.ComponentList.Count != copy.ComponentList.Count || template.ChildList.Count != copy.ChildList.Count) return false;
        for (int i = 0; i < template.ChildList.Count; i++)
            if (!SameShape(template.ChildList[i], copy.ChildList[i])) return false;
        return true;
    }

    static void CopyAllFields(CopyRecord record)
    {
        foreach (var (original, duplicate) in record.Map)
            if (original is Component source) TypeOf(source.GetType()).CopyFields(source, (Component)duplicate, record.Remap);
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
            var duplicate = TypeOf(c.GetType()).Create();
            duplicate.Enabled = c.Enabled;
            copy.AddComponent(duplicate);
            map[c] = duplicate;
        }
        foreach (var child in source.ChildList) CopyTree(child, map).SetParent(copy, keepWorldPosition: false);
        return copy;
    }

    internal static object? RemapValue(object? value, CopyRecord record)
    {
        var map = record.Map;
        switch (value)
        {
            case null or string or ValueType:
                return value;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ISceneCopyable copyable:
                return copyable.CopyFor(record.Remap);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(RemapValue(array.GetValue(i), record), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(RemapValue(item, record));
                return copy;
            }
            default:
                return value; // shared assets: sprites, clips, materials, templates outside the tree
        }
    }

    /// <summary>Makes the copy code of the template's component types now (on any thread), so that its first copy does not.</summary>
    public static void Prepare(IEnumerable<Type> componentTypes)
    {
        foreach (var type in componentTypes)
        {
            try { TypeOf(type); }
            catch (InvalidOperationException) { } // a type that cannot be copied says so when a copy is made
        }
    }

    /// <summary>The component types in a template tree.</summary>
    public static HashSet<Type> ComponentTypes(SceneObject template, HashSet<Type>? into = null)
    {
        into ??= new HashSet<Type>();
        foreach (var c in template.ComponentList) into.Add(c.GetType());
        foreach (var child in template.ChildList) ComponentTypes(child, into);
        return into;
    }

    static ComponentType TypeOf(Type type) => types.GetOrAdd(type, static t => new ComponentType(CompileCreate(t), CompileFieldCopy(t)));

    static Func<Component> CompileCreate(Type t)
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{t.Name} needs a constructor without parameters to be copied");
        return Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
    }

    /// <summary>target.f = source.f for each copied field; references go through the remap, values are assigned as they are.</summary>
    static FieldCopy CompileFieldCopy(Type t)
    {
        var source = Expression.Parameter(typeof(Component), "source");
        var target = Expression.Parameter(typeof(Component), "target");
        var remap = Expression.Parameter(typeof(Func<object?, object?>), "remap");
        var from = Expression.Variable(t, "from");
        var to = Expression.Variable(t, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(source, t)),
            Expression.Assign(to, Expression.Convert(target, t)),
        };
        foreach (var field in CopiedFields(t))
        {
            Expression value = Expression.Field(from, field);
            if (!field.FieldType.IsValueType && field.FieldType != typeof(string))
                value = Expression.Convert(Expression.Invoke(remap, Expression.Convert(value, typeof(object))), field.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, field), value));
        }
        return Expression.Lambda<FieldCopy>(Expression.Block([from, to], body), source, target, remap).Compile();
    }

    static List<FieldInfo> CopiedFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SceneSetAttribute))))
                    result.Add(f);
        return result;
    }
}

/// <summary>What a copy was made from: each template object and component against its copy.</summary>
internal sealed class CopyRecord
{
    public CopyRecord(Dictionary<object, object> map)
    {
        Map = map;
        Remap = value => ObjectCopier.RemapValue(value, this);
    }

    public Dictionary<object, object> Map { get; }
    public Func<object?, object?> Remap { get; }
}
