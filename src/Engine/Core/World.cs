using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>
/// The running game: loaded scenes, clock, input, assets and the frame loop.
///
/// Frame order (one call of <see cref="Frame"/>):
///  1. clock advances;
///  2. queued completions run (asset and scene loads, web replies, anything posted to the main thread);
///  3. input: pointer events of the frame are applied, then the event system delivers UI events;
///  4. Start of components that became live since the last start step;
///  5. Update of every live component: host scene first, then content scenes in load order, tree order;
///  6. animation step (animators, then late systems such as tweens);
///  7. deferred destroys and scene unloads are applied;
///  8. drawing (when a renderer is attached).
/// A change made during a frame is therefore seen by the queries of the next frame in full.
/// </summary>
public sealed class World
{
    [ThreadStatic] static World t_current;
    static World s_current;
    /// <summary>The world of the running game (one per process in the game; tests create their own).</summary>
    public static World Current { get => t_current ?? s_current; set { s_current = value; t_current = value; } }

    public readonly GameClock Clock = new();
    public readonly InputState Input = new();
    /// <summary>When the next frame is due (the window host sleeps while nothing is).</summary>
    public readonly RedrawSchedule Redraw;
    /// <summary>Scene files and templates (the content folder's <c>Assets</c>, as <c>world.Assets</c>).</summary>
    public readonly IWorldContent Content;
    /// <summary>The widgets' pointer events (the UI folder's <c>EventSystem</c>, as <c>world.EventSystem</c>).</summary>
    public readonly IWorldEvents Events;
    readonly IWorldDrawer m_drawer;
    public IBackend Backend { get; private set; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// The window fills the screen. F11 and Alt+Enter toggle it (whatever the game is doing); the window
    /// host follows it, and a headless run only keeps the setting.
    /// </summary>
    public bool Fullscreen { get; set; }
    /// <summary>The window is in front (has the focus and is not minimised); always true headless.</summary>
    public bool WindowInFront { get; set; } = true;
    /// <summary>The window is minimised: the window host runs no frames then.</summary>
    public bool WindowMinimised { get; set; }
    /// <summary>Raised by the window host when it holds frames back while minimised, so listeners can act without a frame (the sound going quiet).</summary>
    public event Action WindowStateChanged;
    bool m_lastInFront = true;
    /// <summary>Called by the window host each pass; raises <see cref="WindowStateChanged"/> when the front/behind state changed.</summary>
    public void NoteWindowState()
    {
        if (WindowInFront == m_lastInFront) return;
        m_lastInFront = WindowInFront;
        EventLog.Write("window", WindowInFront ? "in front" : WindowMinimised ? "minimised" : "behind");
        try { WindowStateChanged?.Invoke(); } catch (Exception e) { Log.Error($"window state: {e}"); }
    }
    /// <summary>Raised at the input step for each key press of the frame, after the pointer events (F11 and Alt+Enter are the world's own).</summary>
    public event Action<KeyPress> KeyPressed;
    /// <summary>Raised at the input step for each pad button that went down this frame, after the keys.</summary>
    public event Action<PadButton> PadPressed;
    /// <summary>Raised when the secondary (right) mouse button is pressed: a right click means "back", never a tap.</summary>
    public event Action SecondaryClick;
    internal void RaiseSecondaryClick()
    {
        EventLog.Write("click", "right");
        try { SecondaryClick?.Invoke(); } catch (Exception e) { Log.Error($"right click: {e}"); }
    }
    public int QuitCode { get; private set; }

    readonly List<Scene> m_scenes = new();
    readonly ConcurrentQueue<Action> m_posted = new();
    List<Component> m_startPending = new();
    readonly List<GameObject> m_destroyQueue = new();
    readonly List<Component> m_destroyComponentQueue = new();
    readonly List<Scene> m_unloadQueue = new();
    readonly List<Camera> m_cameras = new();
    readonly List<Action<float>> m_lateSystems = new();
    Camera m_mainCameraOverride;

    /// <summary>Raised after each frame's update and animation steps, before drawing (drivers, loggers).</summary>
    public event Action AfterUpdate;
    /// <summary>Raised when a scene finishes loading or is unloaded (name, loaded?).</summary>
    public event Action<string, bool> SceneChanged;
    /// <summary>
    /// Raised by <see cref="NotePause"/>: the game has come to a moment where one long frame goes
    /// unnoticed (a story scene starts or has ended, the player has moved to another room). The window
    /// host may give memory back then.
    /// </summary>
    public event Action Paused;

    /// <summary>Says the game has come to a pause in play (see <see cref="Paused"/>).</summary>
    public void NotePause() => Paused?.Invoke();
    /// <summary>
    /// Raised once when the run ends, however it ends (the window closed, a quit asked for, the program
    /// told to stop), while the world is still whole: the last moment to keep what the player made.
    /// Files queued then are waited for before the program exits.
    /// </summary>
    public event Action Closing;
    bool m_closingRaised;

    /// <summary>Raises <see cref="Closing"/> the first time it is called (the run loops call it as they end).</summary>
    public void NotifyClosing()
    {
        if (m_closingRaised) return;
        m_closingRaised = true;
        var was = Current;
        Current = this;
        try
        {
            foreach (var h in Closing?.GetInvocationList() ?? Array.Empty<Delegate>())
            {
                try { ((Action)h)(); }
                catch (Exception e) { Log.Error($"closing: {e}"); }
            }
        }
        finally { Current = was; }
    }

    /// <summary>A world on a content folder, with the engine's standard services (<see cref="WorldServices.Standard"/>).</summary>
    public World(string contentRoot, IBackend backend = null)
    {
        Redraw = new RedrawSchedule(this);
        var services = WorldServices.Standard?.Invoke(this, contentRoot)
            ?? throw new InvalidOperationException("the engine's services are not set up (WorldServices.Standard)");
        Content = services.Content;
        Events = services.Events;
        m_drawer = services.Drawer;
        Backend = backend ?? new NullBackend();
        Current = this;
    }

    public IReadOnlyList<Scene> Scenes => m_scenes;
    public Camera MainCamera
    {
        get
        {
            if (m_mainCameraOverride != null && m_mainCameraOverride.isActiveAndEnabled) return m_mainCameraOverride;
            foreach (var c in m_cameras) if (c.isActiveAndEnabled) return c;
            return null;
        }
        set => m_mainCameraOverride = value;
    }

    internal void RegisterCamera(Camera c) { if (!m_cameras.Contains(c)) m_cameras.Add(c); }
    internal void UnregisterCamera(Camera c) => m_cameras.Remove(c);

    /// <summary>Systems stepped after the animators every frame (tweens). They get the frame time.</summary>
    public void AddLateSystem(Action<float> step) => m_lateSystems.Add(step);

    /// <summary>Runs an action on the main thread at the completion step of the next frame (which it wakes). Any thread.</summary>
    public void Post(Action a)
    {
        m_posted.Enqueue(a);
        Redraw.Wake();
    }

    internal void NoteStartPending(Component c)
    {
        if (!c.m_startCalled && !m_startPending.Contains(c)) m_startPending.Add(c);
    }

    internal void QueueDestroy(GameObject go) { if (!m_destroyQueue.Contains(go)) m_destroyQueue.Add(go); }
    internal void QueueDestroy(Component c) { if (!m_destroyComponentQueue.Contains(c)) m_destroyComponentQueue.Add(c); }

    public void RequestQuit(int code = 0) { QuitRequested = true; QuitCode = code; }

    // ---------- scenes ----------

    /// <summary>Creates an empty scene now (the host scene, or scenes built in code).</summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(name) { m_world = this, IsLoaded = true };
        m_scenes.Add(s);
        return s;
    }

    public Scene GetScene(string name) => m_scenes.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    /// <summary>
    /// Loads the scene file with this key additively. The scene appears at the completion step of
    /// a later frame; a missing or broken file completes with <see cref="SceneLoadOp.Failed"/> set
    /// and a log line.
    /// </summary>
    public SceneLoadOp LoadSceneAsync(string name)
    {
        var op = new SceneLoadOp(name);
        var build = Content.ReadScene(name);
        Post(() =>
        {
            if (build == null) { op.Complete(null); return; }
            var scene = new Scene(name) { m_world = this };
            if (!build(scene)) { op.Complete(null); return; }
            m_scenes.Add(scene);
            scene.IsLoaded = true;
            foreach (var r in scene.m_roots.ToArray()) r.RefreshActive(true);
            op.Complete(scene);
            SceneChanged?.Invoke(name, true);
        });
        return op;
    }

    /// <summary>Unloads a scene at the end of this frame: its objects are destroyed then.</summary>
    public void UnloadScene(string name)
    {
        var s = GetScene(name);
        if (s != null && !m_unloadQueue.Contains(s)) m_unloadQueue.Add(s);
    }

    public void UnloadSceneNow(Scene s)
    {
        if (!m_scenes.Contains(s)) return;
        foreach (var r in s.m_roots.ToArray()) r.DestroyImmediate();
        s.IsLoaded = false;
        m_scenes.Remove(s);
        SceneChanged?.Invoke(s.Name, false);
    }

    /// <summary>First active object with this name in any loaded scene (host first).</summary>
    public GameObject Find(string name, bool includeInactive = false)
    {
        foreach (var s in m_scenes.ToArray())
        {
            var o = s.Find(name, includeInactive);
            if (o != null) return o;
        }
        return null;
    }

    public T FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in m_scenes.ToArray())
            foreach (var o in s.AllObjects())
            {
                if (!includeInactive && !o.ActiveInHierarchy) continue;
                var c = o.GetComponent<T>();
                if (c != null) return c;
            }
        return null;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var s in m_scenes.ToArray())
            foreach (var o in s.AllObjects()) yield return o;
    }

    /// <summary>
    /// The same, refilled into the caller's list (the per-frame drawing keeps one, so a frame makes no
    /// garbage); sorted by insertion, stable and quick for the handful of roots a world has.
    /// </summary>
    public List<GameObject> RootsInDrawOrder(List<GameObject> list)
    {
        list.Clear();
        for (int si = 0; si < m_scenes.Count; si++)
        {
            var roots = m_scenes[si].m_roots;
            for (int i = 0; i < roots.Count; i++)
            {
                // scenes and roots come in order already: only the sort order moves a root back
                var go = roots[i];
                int k = list.Count;
                while (k > 0 && list[k - 1].SortOrder > go.SortOrder) k--;
                list.Insert(k, go);
            }
        }
        return list;
    }

    // ---------- templates ----------

    /// <summary>Instantiates the template with this key under a parent (or as a root of the parent's scene / the last scene). Null on failure, with a log line.</summary>
    public GameObject Instantiate(string key, GameObject parent = null, Scene scene = null)
    {
        var build = Content.Template(key);
        if (build == null) return null;
        scene ??= parent?.Scene ?? m_scenes.LastOrDefault();
        if (scene == null) { Log.Error($"Instantiate {key}: no scene"); return null; }
        var roots = build(scene, parent);
        return roots.FirstOrDefault();
    }

    /// <summary>Instantiate on a later frame's completion step, like an asset load.</summary>
    public AssetOp<GameObject> InstantiateAsync(string key, GameObject parent = null)
    {
        var op = new AssetOp<GameObject>(key);
        Post(() => op.Complete(parent != null && parent.IsDestroyed ? null : Instantiate(key, parent)));
        return op;
    }

    /// <summary>Copies an object subtree (components with their public fields) under a parent.</summary>
    public GameObject Clone(GameObject original, GameObject parent) => Content.Clone(original, parent);

    // ---------- the frame ----------

    /// <summary>One whole frame: <see cref="Step"/>, then drawing through the backend's renderer when it has one.</summary>
    public void Frame(float dt)
    {
        Step(dt, dt);
        if (Backend.Renderer != null) Draw(Backend.Renderer);
    }

    /// <summary>
    /// Steps 1 to 7 of a frame and the after-update hook, without drawing. <paramref name="elapsed"/>
    /// is how far the clock moves: the frame time, or more when the window slept before this frame
    /// (the frame time is then that of one frame, so a timer started now counts from now).
    /// </summary>
    /// <remarks>
    /// <paramref name="frames"/> above 1: the frames before this one changed nothing and are passed
    /// over (a fixed-step window while nothing moves): the clock and the frame count move on by that
    /// many frames of <paramref name="dt"/>, added one by one as running them would.
    /// </remarks>
    public void Step(float dt, double elapsed, int frames = 1)
    {
        Current = this;
        Redraw.BeginFrame();
        Clock.DeltaTime = dt;
        for (int i = 1; i < frames; i++) { Clock.TimeSinceStart += dt; Clock.FrameCount++; }
        Clock.TimeSinceStart += Math.Max(dt, elapsed);
        Clock.FrameCount++;

        NoteWindowState();

        // 2. completions
        int n = m_posted.Count;
        for (int i = 0; i < n && m_posted.TryDequeue(out var a); i++)
        {
            try { a(); } catch (Exception e) { Log.Error($"completion failed: {e}"); }
        }

        // 3. input and UI events
        Input.BeginFrame();
        Input.StepStick(dt);
        try { Events.Process(); } catch (Exception e) { Log.Error($"event system: {e}"); }
        foreach (var k in Input.KeysPressed)
        {
            EventLog.Write("key", k.ToString());
            if (k.key == Key.F11 || (k.key == Key.Enter && k.alt))
            {
                Fullscreen = !Fullscreen;
                EventLog.Write("fullscreen", Fullscreen ? "on" : "off");
                continue;
            }
            try { KeyPressed?.Invoke(k); } catch (Exception e) { Log.Error($"key {k}: {e}"); }
        }
        foreach (var b in Input.PadPressed)
        {
            EventLog.Write("pad", PadNames.Short(b));
            try { PadPressed?.Invoke(b); } catch (Exception e) { Log.Error($"pad {b}: {e}"); }
        }
        try { Events.AfterInput(); } catch (Exception e) { Log.Error($"focus: {e}"); }

        // 4. start
        RunStarts();

        // 5. update
        for (int si = 0; si < m_scenes.Count; si++)
        {
            var roots = m_scenes[si].m_roots;
            for (int i = 0; i < roots.Count; i++) UpdateTree(roots[i]);
        }

        // 6. animation
        for (int si = 0; si < m_scenes.Count; si++)
        {
            var roots = m_scenes[si].m_roots;
            for (int i = 0; i < roots.Count; i++) AnimateTree(roots[i], dt);
        }
        for (int i = 0; i < m_lateSystems.Count; i++)
        {
            try { m_lateSystems[i](dt); } catch (Exception e) { Log.Error($"late system: {e}"); }
        }

        // 7. destroys
        ApplyDestroys();

        try { AfterUpdate?.Invoke(); } catch (Exception e) { Log.Error($"after-update hook: {e}"); }

        // a finger or button held down drags, darkens a key, draws a stroke: frames keep coming
        if (Input.AnyHeld) Redraw.Moving();
        Redraw.EndFrame();
    }

    /// <summary>Step 8: the roots of all scenes by sort order through the main camera into a renderer.</summary>
    public void Draw(IRenderer r)
    {
        Current = this;
        try { m_drawer.DrawFrame(this, r); } catch (Exception e) { Log.Error($"draw: {e}"); }
    }

    void RunStarts()
    {
        if (m_startPending.Count == 0) return;
        // components enabled during a Start run in the same step
        // A component parked inactive stays pending from frame to frame, so this runs every frame in
        // most scenes: the two lists swap roles instead of snapshotting into a new array each time.
        for (int guard = 0; guard < 8 && m_startPending.Count > 0; guard++)
        {
            (m_startPending, m_startRun) = (m_startRun, m_startPending);
            for (int i = 0; i < m_startRun.Count; i++)
            {
                var c = m_startRun[i];
                if (c.isActiveAndEnabled) c.InternalStart(); else if (!c.m_startCalled && !c.m_destroyed) m_deferredStart.Add(c);
            }
            m_startRun.Clear();
        }
        for (int i = 0; i < m_deferredStart.Count; i++)
        {
            var c = m_deferredStart[i];
            if (!c.m_startCalled && !c.m_destroyed) m_startPending.Add(c);
        }
        m_deferredStart.Clear();
    }
    List<Component> m_startRun = new();
    readonly List<Component> m_deferredStart = new();

    // Index loops instead of snapshots keep the frame free of garbage; lists changed by a hook
    // (a component added, a child re-parented) are re-read at every step, never enumerated stale.
    static void UpdateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_startCalled && c.isActiveAndEnabled && c.HasUpdate) c.InternalUpdate();
        }
        var kids = go.m_children;
        for (int i = 0; i < kids.Count; i++) UpdateTree(kids[i]);
    }

    static void AnimateTree(GameObject go, float dt)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationStep a && comps[i].isActiveAndEnabled)
            {
                try { a.AnimationStep(dt); } catch (Exception e) { Log.Error($"{comps[i].GetType().Name} animation on {go.Path}: {e}"); }
            }
        var kids = go.m_children;
        for (int i = 0; i < kids.Count; i++) AnimateTree(kids[i], dt);
    }

    void ApplyDestroys()
    {
        if (m_destroyComponentQueue.Count == 0 && m_destroyQueue.Count == 0 && m_unloadQueue.Count == 0) return;
        foreach (var c in m_destroyComponentQueue.ToArray())
        {
            bool live = c.m_isLive;
            c.m_enabled = false;
            if (live) c.InternalEnableChanged();
            c.InternalDestroy();
            c.m_gameObject?.m_components.Remove(c);
        }
        m_destroyComponentQueue.Clear();
        foreach (var go in m_destroyQueue.ToArray()) go.DestroyImmediate();
        m_destroyQueue.Clear();
        foreach (var s in m_unloadQueue.ToArray()) UnloadSceneNow(s);
        m_unloadQueue.Clear();
    }

    /// <summary>Runs frames of the given length (tests and headless runs).</summary>
    public void RunFrames(int count, float dt = 1f / 60f) { for (int i = 0; i < count; i++) Frame(dt); }
}

public sealed class SceneLoadOp
{
    public readonly string Name;
    public bool isDone { get; private set; }
    public bool Failed { get; private set; }
    public Scene Scene { get; private set; }
    public SceneLoadOp(string name) { Name = name; }
    internal void Complete(Scene s) { Scene = s; Failed = s == null; isDone = true; }
}

/// <summary>An asynchronous load whose completion is reported on the main thread. Result is null when the asset is absent.</summary>
public sealed class AssetOp<T> where T : class
{
    public readonly string Key;
    public bool isDone { get; private set; }
    public T Result { get; private set; }
    public AssetOp(string key) { Key = key; }
    public void Complete(T result) { Result = result; isDone = true; }
}
