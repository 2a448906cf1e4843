namespace Engine;

/// <summary>A loaded scene: a name and its root objects. The host scene stays for the whole run.</summary>
public sealed class Scene
{
    public readonly string Name;
    internal readonly List<GameObject> m_roots = new();
    internal World m_world;
    public bool IsLoaded { get; internal set; }
    public World World => m_world;
    public IReadOnlyList<GameObject> Roots => m_roots;

    public Scene(string name) { Name = name; }

    /// <summary>Adds a root object to this scene (activating it if the scene is live).</summary>
    public void AddRoot(GameObject go)
    {
        go.DetachFromList();
        go.m_parent = null;
        go.SetSceneRecursive(this);
        m_roots.Add(go);
        if (IsLoaded) go.RefreshActive(true);
    }

    /// <summary>Every object of the scene, depth first in tree order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in m_roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }

    public GameObject Find(string name, bool includeInactive = false)
    {
        foreach (var o in AllObjects())
            if (o.Name == name && !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    /// <summary>Path from a root: "Root/Child".</summary>
    public GameObject FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in m_roots)
            if (r.Name == first && !r.IsDestroyed) return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    public override string ToString() => $"Scene({Name})";
}
