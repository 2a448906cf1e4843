using System.Numerics;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks, each called once per transition:
/// Awake (the object first becomes active in a scene), OnEnable/OnDisable (active and enabled
/// changes), Start (at the start step of the first frame it is active), Update (every frame while
/// active and enabled), OnDestroy.
/// </summary>
public abstract class Component
{
    internal GameObject m_gameObject;
    internal bool m_enabled = true;
    internal bool m_awakeCalled, m_startCalled, m_destroyed, m_isLive;

    public GameObject gameObject => m_gameObject;
    public string name => m_gameObject?.Name;
    public World World => m_gameObject?.World;

    public bool enabled
    {
        get => m_enabled;
        set { if (m_enabled == value) return; m_enabled = value; InternalEnableChanged(); }
    }
    public bool isActiveAndEnabled => m_enabled && !m_destroyed && m_gameObject != null && m_gameObject.ActiveInHierarchy;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_hasUpdate = new();
    bool? m_hasUpdate;
    /// <summary>Whether the concrete type overrides Update (components without one cost nothing per frame).</summary>
    internal bool HasUpdate => m_hasUpdate ??= s_hasUpdate.GetOrAdd(GetType(), t =>
        t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    // Shortcuts to the object's own, so game code reads naturally.
    public T GetComponent<T>() where T : class => m_gameObject.GetComponent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    /// <summary>Per-frame step. Override and it is called every frame while active.</summary>
    public virtual void Update() { }
    protected virtual void OnDestroy() { }
    /// <summary>Called when the component is attached, before Awake; content fields are not set yet.</summary>
    protected internal virtual void OnAttached() { }

    internal void InternalAwake()
    {
        if (m_awakeCalled || m_destroyed) return;
        m_awakeCalled = true;
        Guard(Awake, "Awake");
    }

    internal void InternalEnableChanged()
    {
        bool live = isActiveAndEnabled;
        if (live == m_isLive) return;
        if (live && !m_awakeCalled) InternalAwake();
        m_isLive = live;
        if (live) { Guard(OnEnable, "OnEnable"); World?.NoteStartPending(this); }
        else Guard(OnDisable, "OnDisable");
    }

    internal void InternalStart()
    {
        if (m_startCalled || m_destroyed) return;
        m_startCalled = true;
        Guard(Start, "Start");
    }

    // called every frame for every live component: a method group here would be a new delegate each time
    internal void InternalUpdate()
    {
        try { Update(); }
        catch (Exception e) { Log.Error($"{GetType().Name}.Update on {m_gameObject?.Path}: {e}"); }
    }

    internal void InternalDestroy()
    {
        if (m_destroyed) return;
        m_destroyed = true;
        if (m_awakeCalled) Guard(OnDestroy, "OnDestroy");
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroyComponent()
    {
        if (World != null) World.QueueDestroy(this);
        else { InternalDestroy(); m_gameObject?.m_components.Remove(this); }
    }

    /// <summary>An exception in one component's hook is logged and does not stop the frame.</summary>
    internal void Guard(Action a, string hook)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{GetType().Name}.{hook} on {m_gameObject?.Path}: {e}"); }
    }
}

/// <summary>Components stepped in the animation step of the frame (after all updates).</summary>
public interface IAnimationStep
{
    void AnimationStep(float dt);
}
