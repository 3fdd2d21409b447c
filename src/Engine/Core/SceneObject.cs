using System.Numerics;

namespace Corvath.Engine;

/// <summary>A node of the scene: name, active flag, layer, ordered children and components.</summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    // The colliders on this object, told when its transform (or a parent's) changes.
    Collider[] colliders = Array.Empty<Collider>();
    int colliderCount;
    // The components that listen to trigger contacts, in the order they were added.
    (Component c, ITriggerHandler h)[] triggerHandlers = Array.Empty<(Component, ITriggerHandler)>();
    int triggerHandlerCount;
    // The handlers here that hear contacts now (not muted); contacts are kept only where one does.
    int hearingCount;
    bool activeSelf = true, activeInHierarchy = true;
    int layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Destroy was asked; the object goes away (or back to its pool) at the end of the step or frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    /// <summary>Free tag for content (the template name the object came from, for instance).</summary>
    public string Tag { get; set; } = "";
    /// <summary>The template pool the object goes back to when destroyed; null for an object built to be destroyed.</summary>
    public string? PoolName { get; internal set; }
    /// <summary>Out of play, waiting in its template's pool (switched off, at the root) to be spawned again.</summary>
    public bool IsInPool { get; internal set; }

    public int Layer
    {
        get => layer;
        set
        {
            int v = Math.Clamp(value, 0, 31);
            if (v == layer) return;
            layer = v;
            for (int i = 0; i < colliderCount; i++) colliders[i].OnRulesChanged();
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active; kept when the flags or the parent change, since every step reads it.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    void RefreshActive()
    {
        bool now = activeSelf && (Parent == null || Parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    public SceneObject Root
    {
        get { var o = this; while (o.Parent != null) o = o.Parent; return o; }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
        Scene.RefreshLiveTree(this);
    }

    /// <summary>Moves this object under another parent (null: the scene root).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent) if (p == this) return;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;
        if (Parent != null) { Parent.children.Remove(this); Parent.SubtreeChanged(); } else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            // A pooled child takes the room kept for it; any other keeps that room free.
            if (parent.childRoom > 0 && !CountedPooled) parent.KeepChildRoom(1);
            parent.children.Add(this);
            parent.SubtreeChanged();
        }
        else Scene.AddRoot(this);
        Scene.HierarchyVersion++;
        Transform.Invalidate();
        RefreshActive();
        if (keepWorldPosition)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Scene.RefreshLiveTree(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int SiblingIndex => Parent == null ? Scene.RootIndex(this) : Parent.children.IndexOf(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Makes room for components to be added later, so that adding them allocates nothing.</summary>
    public void ReserveComponents(int count) => components.EnsureCapacity(components.Count + count);

    /// <summary>
    /// Keeps room for this many children beyond those it has, from now on (pooled copies that come back under
    /// it, what hangs under a fighter in a fight), so that parenting them in play allocates nothing.
    /// </summary>
    public void KeepRoomForChildren(int count)
    {
        if (count > childRoom) childRoom = count;
        KeepChildRoom(0);
    }

    int childRoom;

    void KeepChildRoom(int adding)
    {
        int need = children.Count + adding + childRoom;
        if (need > children.Capacity) children.Capacity = Math.Max(need, children.Capacity * 2);
    }

    // Counted by the scene as a pooled object (see Scene.KeepRoomForPooled), with the components of its tree.
    internal bool CountedPooled;
    internal int PooledParts;

    public T AddComponent<T>(T component) where T : Component
    {
        component.Object = this;
        components.Add(component);
        Scene.ComponentVersion++;
        if (component is ITriggerHandler th)
        {
            if (triggerHandlerCount == triggerHandlers.Length) Array.Resize(ref triggerHandlers, Math.Max(2, triggerHandlerCount * 2));
            triggerHandlers[triggerHandlerCount++] = (component, th);
            if (!component.contactsMuted && ++hearingCount == 1) ListenersChanged();
        }
        if (component is Collider col)
        {
            if (colliderCount == colliders.Length) Array.Resize(ref colliders, Math.Max(2, colliderCount * 2));
            colliders[colliderCount++] = col;
        }
        Scene.Register(component);
        return component;
    }

    internal void DetachComponent(Component c)
    {
        components.Remove(c);
        Scene.ComponentVersion++;
        if (c is ITriggerHandler)
        {
            int h = triggerHandlerCount - 1;
            while (h >= 0 && !ReferenceEquals(triggerHandlers[h].c, c)) h--;
            if (h >= 0)
            {
                Array.Copy(triggerHandlers, h + 1, triggerHandlers, h, triggerHandlerCount - h - 1);
                triggerHandlers[--triggerHandlerCount] = default;
                if (!c.contactsMuted && --hearingCount == 0) ListenersChanged();
            }
        }
        if (c is not Collider col) return;
        int i = Array.IndexOf(colliders, col, 0, colliderCount);
        if (i < 0) return;
        Array.Copy(colliders, i + 1, colliders, i, colliderCount - i - 1);
        colliders[--colliderCount] = null!;
    }

    /// <summary>A handler here stops or starts hearing contacts (see <see cref="Component.HearsContacts"/>).</summary>
    internal void HandlerHearingChanged(Component c)
    {
        int h = triggerHandlerCount - 1;
        while (h >= 0 && !ReferenceEquals(triggerHandlers[h].c, c)) h--;
        if (h < 0) return;
        if (c.contactsMuted) { if (--hearingCount == 0) ListenersChanged(); }
        else if (++hearingCount == 1) ListenersChanged();
    }

    // Contacts are only kept where someone listens: the colliders here are looked at again.
    void ListenersChanged()
    {
        for (int i = 0; i < colliderCount; i++) colliders[i].World?.QueueRefresh(colliders[i]);
    }

    internal void OnTransformChanged()
    {
        for (int i = 0; i < colliderCount; i++) colliders[i].OnMoved();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The component on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var ch in children) ch.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>A direct child by name, or a descendant by a path of names split by '/'.</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var o = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            SceneObject? next = null;
            foreach (var ch in o.children)
                if (!ch.IsDestroyed && part.SequenceEqual(ch.Name)) { next = ch; break; }
            if (next == null) return null;
            o = next;
            if (slash < 0) return o;
            start = slash + 1;
        }
        return o;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var ch in children)
        {
            if (ch.IsDestroyed) continue;
            if (ch.Name == name) return ch;
            var r = ch.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public SceneObject CreateChild(string name)
    {
        var o = Scene.CreateObject(name);
        o.SetParent(this, keepWorldPosition: false);
        return o;
    }

    /// <summary>Goes away at the end of the step; a pooled object goes back to its pool then instead.</summary>
    public void Destroy() => Scene.Destroy(this);

    internal List<SceneObject> ChildList => children;
    /// <summary>Counts changes of what lies below: a child came or went, or a collider did, here or further down.</summary>
    internal int SubtreeVersion;

    internal void SubtreeChanged()
    {
        for (var o = this; o != null; o = o.Parent) o.SubtreeVersion++;
    }

    /// <summary>Whether any component here hears trigger contacts now (most objects have none to tell).</summary>
    internal bool HasTriggerHandlers => hearingCount > 0;
    internal int TriggerHandlerCount => triggerHandlerCount;
    /// <summary>The i-th listening component; read by index, so one added while contacts are told is told too.</summary>
    internal Component TriggerHandlerAt(int i, out ITriggerHandler handler)
    {
        var (c, h) = triggerHandlers[i];
        handler = h;
        return c;
    }
    internal ReadOnlySpan<Collider> ColliderSpan => colliders.AsSpan(0, colliderCount);
    internal List<Component> ComponentList => components;
    internal void ClearParentLink()
    {
        Parent = null;
        Scene.HierarchyVersion++;
    }

    public override string ToString() => Name;
}
