using System.Numerics;

namespace Engine;

/// <summary>
/// A named node of the object tree. Position, rotation (degrees about z) and scale are local to the
/// parent; the rect (size and pivot) describes the area that UI widgets draw in and hit-test,
/// centred on the pivot. World space is y-up with the origin at the centre of the design area.
/// </summary>
public sealed class GameObject
{
    public string Name;
    public string Tag = "";

    internal bool m_activeSelf = true;
    internal bool m_activeInHierarchy;   // cached; valid once the object lives in a scene
    internal bool m_destroyed;
    internal bool m_awoken;
    internal GameObject m_parent;
    internal readonly List<GameObject> m_children = new();
    internal readonly List<Component> m_components = new();
    internal Scene m_scene;

    public Vector2 LocalPosition;
    public float LocalRotation;
    public Vector2 LocalScale = Vector2.One;
    public Vector2 Size = new(100, 100);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Draw order of root objects across all scenes (higher draws later, on top). Ignored below the root.</summary>
    public int SortOrder;

    public GameObject(string name = "GameObject") { Name = name; }

    public GameObject Parent => m_parent;
    public IReadOnlyList<GameObject> Children => m_children;
    public IReadOnlyList<Component> Components => m_components;
    public Scene Scene => m_scene;
    public World World => m_scene?.World;
    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_scene != null && m_activeInHierarchy && !m_destroyed;
    public bool IsDestroyed => m_destroyed;
    public int ChildCount => m_children.Count;
    public GameObject GetChild(int i) => i >= 0 && i < m_children.Count ? m_children[i] : null;

    /// <summary>Full path from the scene root, "Root/Child/Leaf".</summary>
    public string Path => m_parent == null ? Name : m_parent.Path + "/" + Name;

    public int SiblingIndex
    {
        get => m_parent != null ? m_parent.m_children.IndexOf(this) : (m_scene?.m_roots.IndexOf(this) ?? 0);
        set
        {
            var list = m_parent != null ? m_parent.m_children : m_scene?.m_roots;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    // ---------- transform ----------

    public Affine LocalMatrix => Affine.TRS(LocalPosition, LocalRotation, LocalScale);
    public Affine WorldMatrix => m_parent == null ? LocalMatrix : m_parent.WorldMatrix * LocalMatrix;

    public Vector2 Position
    {
        get => m_parent == null ? LocalPosition : m_parent.WorldMatrix.Apply(LocalPosition);
        set => LocalPosition = m_parent == null ? value : m_parent.WorldMatrix.Inverse().Apply(value);
    }

    /// <summary>The local rect, relative to the pivot point (which is the local origin).</summary>
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The four world-space corners of the rect: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] WorldCorners()
    {
        var c = new Vector2[4];
        WorldCorners(c);
        return c;
    }

    /// <summary>The same corners written into a span of four (no new array: for per-frame callers).</summary>
    public void WorldCorners(Span<Vector2> c)
    {
        var m = WorldMatrix; var r = LocalRect;
        c[0] = m.Apply(new(r.x, r.y)); c[1] = m.Apply(new(r.x, r.yMax)); c[2] = m.Apply(new(r.xMax, r.yMax)); c[3] = m.Apply(new(r.xMax, r.y));
    }

    /// <summary>World point inside the object's rect.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var m = WorldMatrix;
        if (MathF.Abs(m.Determinant) < 1e-12f) return false;
        return LocalRect.Contains(m.Inverse().Apply(world));
    }

    // ---------- activity ----------

    public void SetActive(bool value)
    {
        if (m_activeSelf == value) return;
        m_activeSelf = value;
        if (m_scene != null) RefreshActive(m_parent == null || m_parent.m_activeInHierarchy);
    }

    internal void RefreshActive(bool parentActive)
    {
        bool now = parentActive && m_activeSelf && !m_destroyed;
        bool was = m_activeInHierarchy;
        m_activeInHierarchy = now;
        // hooks may add or remove components and children: walk a snapshot, from a pool (objects that
        // blink on and off every frame then make no garbage)
        if (now && !was)
        {
            if (!m_awoken) { m_awoken = true; ForSnapshot(m_components, c => c.InternalAwake()); }
            ForSnapshot(m_components, c => c.InternalEnableChanged());
        }
        else if (!now && was)
        {
            ForSnapshot(m_components, c => c.InternalEnableChanged());
        }
        if (m_children.Count == 0) return;
        var kids = System.Buffers.ArrayPool<GameObject>.Shared.Rent(m_children.Count);
        int n = m_children.Count;
        m_children.CopyTo(kids);
        try { for (int i = 0; i < n; i++) kids[i].RefreshActive(now); }
        finally { Array.Clear(kids, 0, n); System.Buffers.ArrayPool<GameObject>.Shared.Return(kids); }
    }

    static void ForSnapshot(List<Component> list, Action<Component> step)
    {
        int n = list.Count;
        if (n == 0) return;
        var snap = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        list.CopyTo(snap);
        try { for (int i = 0; i < n; i++) step(snap[i]); }
        finally { Array.Clear(snap, 0, n); System.Buffers.ArrayPool<Component>.Shared.Return(snap); }
    }

    // ---------- hierarchy ----------

    /// <summary>Re-parents this object (null: a root of its scene), keeping its local transform.</summary>
    public void SetParent(GameObject parent, int index = -1)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this))) { Log.Error($"SetParent: {Path} cannot go under {parent?.Path}"); return; }
        var scene = parent?.m_scene ?? m_scene;
        DetachFromList();
        m_parent = parent;
        var list = parent != null ? parent.m_children : scene?.m_roots;
        if (list != null) { if (index < 0 || index > list.Count) list.Add(this); else list.Insert(index, this); }
        if (scene != m_scene) SetSceneRecursive(scene);
        if (m_scene != null) RefreshActive(m_parent == null || m_parent.m_activeInHierarchy);
    }

    internal void DetachFromList()
    {
        if (m_parent != null) m_parent.m_children.Remove(this);
        else m_scene?.m_roots.Remove(this);
    }

    internal void SetSceneRecursive(Scene s)
    {
        m_scene = s;
        foreach (var ch in m_children) ch.SetSceneRecursive(s);
    }

    public bool IsDescendantOf(GameObject other)
    {
        for (var p = m_parent; p != null; p = p.m_parent) if (p == other) return true;
        return false;
    }

    /// <summary>A direct child by name (inactive ones included).</summary>
    public GameObject FindChild(string name)
    {
        foreach (var c in m_children) if (c.Name == name && !c.m_destroyed) return c;
        return null;
    }

    /// <summary>A descendant by path "A/B/C" of child names; ".." steps up.</summary>
    public GameObject Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        GameObject cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            cur = part == ".." ? cur.m_parent : cur.FindChild(part);
            if (cur == null) return null;
        }
        return cur;
    }

    /// <summary>First descendant (depth first, this excluded) with the name.</summary>
    public GameObject FindDeep(string name, bool includeInactive = true)
    {
        foreach (var c in m_children)
        {
            if (c.m_destroyed) continue;
            if (!includeInactive && !c.m_activeSelf) continue;
            if (c.Name == name) return c;
            var r = c.FindDeep(name, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth first, pre-order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in m_children.ToArray())
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) { Log.Error($"AddComponent: {t.Name} is not a component"); return null; }
        return AddComponent((Component)Activator.CreateInstance(t)!);
    }

    public Component AddComponent(Component c)
    {
        c.m_gameObject = this;
        m_components.Add(c);
        c.OnAttached();
        if (m_scene != null && m_activeInHierarchy)
        {
            if (m_awoken) c.InternalAwake();
            c.InternalEnableChanged();
        }
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in m_components) if (c is T t && !c.m_destroyed) return t;
        return null;
    }
    public Component GetComponent(Type t)
    {
        foreach (var c in m_components) if (t.IsInstanceOfType(c) && !c.m_destroyed) return c;
        return null;
    }
    public List<T> GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in m_components) if (c is T t && !c.m_destroyed) r.Add(t);
        return r;
    }
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy && o.m_scene != null) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy && o.m_scene != null) continue;
            r.AddRange(o.GetComponents<T>());
        }
        return r;
    }
    public T GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.m_parent) { var c = o.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    /// <summary>Destroys the object at the end of this frame (its components get OnDestroy then).</summary>
    public void Destroy()
    {
        if (m_scene?.World != null) m_scene.World.QueueDestroy(this);
        else DestroyImmediate();
    }

    /// <summary>Destroys the object and its subtree now.</summary>
    public void DestroyImmediate()
    {
        if (m_destroyed) return;
        foreach (var ch in m_children.ToArray()) ch.DestroyImmediate();
        bool wasActive = m_activeInHierarchy;
        m_activeInHierarchy = false;
        foreach (var c in m_components.ToArray())
        {
            if (wasActive) c.InternalEnableChanged();
            c.InternalDestroy();
        }
        m_destroyed = true;
        DetachFromList();
        m_parent = null;
    }

    public override string ToString() => $"GameObject({Path})";
}
