using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an activation flag, a transform, children and components.
/// An object not (yet) placed in a runtime is detached: templates are detached trees that are
/// copied into the scene with <see cref="Runtime.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    static int nextId;
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    string tag = "";
    bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        Transform = new Transform(this);
    }

    /// <summary>A number unique to this object for the run of the program.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The runtime the object lives in; null while detached (templates).</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>True once the object has been removed from its runtime for good.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>
    /// On a template: a removed copy is parked and renewed by the next copy instead of a new one
    /// being made, so effects copied on every strike cost no allocation. Only for templates whose
    /// copies nobody holds on to after their removal, and whose components keep their state in
    /// copied fields or set it up again in their creation and first-frame hooks.
    /// </summary>
    public bool ReuseCopies { get; set; }

    /// <summary>The template a reusable copy came from, and how to renew it.</summary>
    internal SceneObject? Origin;
    internal CopyRecord? Record;

    /// <summary>Counts the lives of a reused copy, so a removal asked for in an earlier life does not end the present one.</summary>
    internal int Incarnation;

    /// <summary>Kept across scene loads.</summary>
    public bool Persistent { get; internal set; }

    internal List<SceneObject> ChildList => children;

    /// <summary>Asleep: the tree lies outside the activity zone (see <see cref="SleepWhenFar"/>).</summary>
    internal bool Dormant;

    internal List<Component> ComponentList => components;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            Runtime?.Index.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, and placed in a runtime.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActivation();
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("a component belongs to one object only");
        component.Owner = this;
        components.Add(component);
        Runtime?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in components)
            if (c is T t) into.Add(t);
        return into;
    }

    /// <summary>First component of the type on this object or below it, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Runtime is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of the type on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        Collect(this, includeInactive, into);
        return into;

        static void Collect(SceneObject o, bool includeInactive, List<T> into)
        {
            if (!includeInactive && !o.activeSelf) return;
            o.GetComponents(into);
            foreach (var child in o.children) Collect(child, includeInactive, into);
        }
    }

    /// <summary>Finds a descendant by a path of names separated by '/', such as "Panel/Title".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant of that name, depth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Moves the object under a new parent (null: to the root of its runtime). With
    /// <paramref name="keepWorldPosition"/> its world position and rotation stay as they were.
    /// A detached object placed under an object of a runtime joins that runtime.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be placed under itself");
        if (Runtime is not null && parent is not null && parent.Runtime != Runtime)
            throw new InvalidOperationException("a live object cannot be placed under a template or another runtime's object");

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        bool wasRoot = Runtime is not null && Parent is null;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Transform.ForceDirty();
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }

        if (Runtime is null)
        {
            if (parent?.Runtime is { } joined) joined.Attach(this);
            return;
        }
        if (wasRoot && parent is not null) Runtime.Index.RemoveRoot(this);
        else if (!wasRoot && parent is null) Runtime.Index.AddRoot(this);
        if (GetComponent<SleepWhenFar>() is { } sleeper) Runtime.Activity.Reparented(sleeper);
        else if (Dormant != (parent?.Dormant ?? false)) Runtime.SetDormant(this, !Dormant);
        RefreshActivation();
    }

    public override string ToString() => $"{Name} ({Id})";

    /// <summary>Takes a removed tree out of its runtime entirely, to be parked for reuse.</summary>
    internal void DetachForParking()
    {
        Parent = null;
        // Its world values were worked out under the old parent: the next life's may set the same local ones.
        Transform.ForceDirty();
        ClearRuntime(this);

        static void ClearRuntime(SceneObject o)
        {
            o.Runtime = null;
            foreach (var child in o.children) ClearRuntime(child);
        }
    }

    internal void RefreshActivation()
    {
        bool now = activeSelf && !IsRemoved && Runtime is not null && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Runtime?.ActivationChanged(this, now);
        // Index loop: activation hooks may add children, which then activate themselves.
        for (int i = 0; i < children.Count; i++) children[i].RefreshActivation();
    }
}
