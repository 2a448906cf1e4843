using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// The monkey: plays the game headless with random taps, drags, arrows, keys and waits, the same
/// from one seed every time, and watches it. Most taps go to something a player could tap (a
/// button or a hotspot that a tap at its centre would reach), the rest anywhere; so the monkey
/// gets from the title into the game, through the menu, the memo pad, travel, story scenes and the
/// locks. It fails, printing the seed and the frame, on:
/// <list type="bullet">
/// <item>an error line in the log (a caught exception is one), or an exception nobody catches;</item>
/// <item>a frame that does not end (a watchdog thread gives it <see cref="HangSeconds"/>);</item>
/// <item>the game scene's tap block up for <see cref="TapBlockSeconds"/> with no animation, fade or
/// file work going on;</item>
/// <item>a room left without its arrows, or an arrow tapped that does not turn the room, while
/// every window is closed.</item>
/// </list>
/// <item>a screen that ignores every input (nothing a tap reaches) for <see cref="DeadScreenSeconds"/>.</item>
/// The game asking to quit (the title's Quit) starts it again through the boot scene instead, as a
/// player starting the game again would. The closing line counts the frames of play (frames where a
/// tap reaches something) and lists the rooms seen.
/// </summary>
public sealed class Monkey
{
    public const int HangSeconds = 30;
    public const float TapBlockSeconds = 5f;
    public const float MissingArrowSeconds = 3f;
    /// <summary>Frames an arrow tap has to turn the room.</summary>
    public const int ArrowFrames = 30;
    /// <summary>How long a screen may offer nothing to tap (a load, a fade, a story's pause) before the run fails.</summary>
    public const float DeadScreenSeconds = 30f;
    /// <summary>Frames between two looks for something a tap reaches.</summary>
    const int DeadCheckFrames = 10;

    /// <summary>Faults the monkey can put in on purpose, to show that it finds them (tests).</summary>
    public static readonly string[] FaultKinds = { "error", "tapblock", "arrows", "hang", "crash", "deadscreen", "quit" };

    /// <summary>How long a frame may take; the "hang" fault shortens it so that its test is quick.</summary>
    readonly int m_hangSeconds;

    readonly World m_world;
    readonly Random m_rng;
    public readonly int Seed;
    public readonly long Frames;
    readonly string m_fault;
    long m_faultFrame = -1;
    bool m_faultDone;

    long m_frame;
    long m_lastFrameTick = Environment.TickCount64;
    public string Failure { get; private set; }
    readonly ConcurrentQueue<string> m_errors = new();
    readonly Action<string> m_logHook;

    // what is being done: input queued for coming frames
    readonly Queue<Action> m_plan = new();
    int m_idleFrames;
    float m_blockedFor, m_arrowMissingFor;
    int m_arrowFromRoom = -1, m_arrowFramesLeft;
    string m_arrowDir;

    // the first way into the game: Continue when there is a save (a crafted one, deep in the game), else New Game
    bool m_entered;
    readonly string m_entry;

    // what was seen, for the closing line
    readonly HashSet<string> m_scenes = new();
    readonly HashSet<int> m_rooms = new();

    // where taps led: a hotspot or arrow that changed the room, and how often each room was shown, so
    // that taps lean towards rooms seen least (a walk with no memory keeps to the walls of the first room)
    readonly Dictionary<int, int> m_visits = new();
    readonly Dictionary<GameObject, int> m_leadsTo = new();
    GameObject m_lastTapped;
    int m_lastTappedRoom = -1, m_lastTappedFrames, m_shownRoom = -1;
    GameMainScene m_lastGame;
    int m_taps, m_keys, m_drags, m_arrows, m_restarts;
    // frames where a tap reaches something, and how long nothing has been reachable
    long m_playFrames;
    bool m_live = true;
    float m_deadFor;
    // when the wall-clock wait for saves or background work began (-1: none)
    long m_waitingSince = -1;

    public Monkey(World world, int seed, long frames, string fault = null)
    {
        m_world = world;
        Seed = seed;
        Frames = Math.Max(1, frames);
        m_rng = new Random(seed);
        m_fault = fault;
        if (fault != null) m_faultFrame = Frames / 4;
        m_hangSeconds = fault == "hang" ? 3 : HangSeconds;
        m_entry = File.Exists(Path.Combine(AppServices.DataFolder, GLOBAL_DATA_CONST.SAVE_DATA_FILE_NAME)) ? "1" : "0";
        m_logHook = line => { if (line.StartsWith("[error]", StringComparison.Ordinal)) m_errors.Enqueue(line); };
    }

    /// <summary>Runs the monkey on a headless world until its frames are done or it fails. Answers the exit code.</summary>
    public int Run()
    {
        Log.LineWritten += m_logHook;
        // an exception nobody catches ends the process: say first where the monkey was
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        var oldQuitter = AppQuit.Quitter;
        AppQuit.Quitter = _ => BackToTitle();
        m_world.AfterUpdate += Tick;
        var watchdog = new Thread(Watch) { IsBackground = true, Name = "monkey watchdog" };
        watchdog.Start();
        try
        {
            HeadlessRunner.Run(m_world, Frames);
            if (Failure == null && m_world.QuitRequested && m_frame < Frames)
                Fail($"the game quit by itself (code {m_world.QuitCode})");
        }
        finally
        {
            m_world.AfterUpdate -= Tick;
            AppQuit.Quitter = oldQuitter;
            Log.LineWritten -= m_logHook;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
        if (Failure != null) return 1;
        Console.Out.WriteLine($"monkey: seed {Seed}: {m_frame} frames, {m_playFrames} of play ({PlayPercent:0.0} %), {m_taps} taps, {m_drags} drags, {m_arrows} arrows, {m_keys} keys, {m_restarts} restarts; " +
            $"seen {string.Join(" ", m_scenes.Where(s => s != GameStartup.HOST_SCENE).OrderBy(s => s))}; {m_rooms.Count} rooms: {string.Join(" ", m_rooms.OrderBy(r => r))}");
        return 0;
    }

    /// <summary>Frames of play as a share of all frames run.</summary>
    public double PlayPercent => m_frame == 0 ? 0 : 100.0 * m_playFrames / m_frame;

    void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        try { Console.Error.WriteLine($"monkey: seed {Seed}, frame {Interlocked.Read(ref m_frame)}: unhandled exception: {e.ExceptionObject}"); Console.Error.Flush(); }
        catch { }
    }

    void Watch()
    {
        while (Failure == null && Interlocked.Read(ref m_frame) < Frames)
        {
            Thread.Sleep(500);
            if (Environment.TickCount64 - Interlocked.Read(ref m_lastFrameTick) > m_hangSeconds * 1000L)
            {
                Console.Error.WriteLine($"monkey: seed {Seed}, frame {Interlocked.Read(ref m_frame)}: hang: no frame ended for {m_hangSeconds} s");
                Console.Error.Flush();
                Environment.Exit(1);
            }
        }
    }

    void Fail(string why)
    {
        if (Failure != null) return;
        Failure = $"monkey: seed {Seed}, frame {m_frame}: {why}";
        Console.Error.WriteLine(Failure);
        Autoplay.LogEvent("fail", $"monkey seed {Seed} frame {m_frame}: {why}");
        m_world.RequestQuit(1);
    }

    /// <summary>
    /// The game asked to quit: start again from the boot scene, which reads the save and leads to the
    /// title. (Asking for the title itself does nothing while the title is the scene shown, and the
    /// title, faded out for its quit, then ignores every tap.)
    /// </summary>
    void BackToTitle()
    {
        m_restarts++;
        Autoplay.LogEvent("monkey", "the game asked to quit; starting again from the boot scene");
        m_world.FindComponent<MainSceneClass>()?.NextScene(ParentScene.GetSceneString(SCENE_NO.BOOT_SCENE_ID));
    }

    // ---------- every frame, after the updates ----------

    void Tick()
    {
        Interlocked.Increment(ref m_frame);
        Interlocked.Exchange(ref m_lastFrameTick, Environment.TickCount64);
        if (Failure != null) return;
        if (m_errors.TryDequeue(out var error)) { Fail($"error line: {error}"); return; }
        foreach (var s in m_world.Scenes) m_scenes.Add(s.Name);

        var game = m_world.FindComponent<GameMainScene>();
        NoteRoom(game);
        if (game != null) NoteWindows(game);
        Watchful(game);
        if (Failure != null) return;
        WatchDeadScreen();
        if (Failure != null) return;
        PutInFault(game);

        if (m_plan.Count > 0) { m_plan.Dequeue()(); return; }
        if (m_idleFrames > 0) { m_idleFrames--; return; }
        Choose(game);
    }

    void NoteRoom(GameMainScene game)
    {
        if (game != m_lastGame) { m_leadsTo.Clear(); m_lastTapped = null; m_shownRoom = -1; m_lastGame = game; }
        int room = game?.m_quiz != null ? game.m_quiz.GetBgNo() : -1;
        if (room <= 0) return;
        m_rooms.Add(room);
        if (room == m_shownRoom) { if (m_lastTappedFrames > 0) m_lastTappedFrames--; return; }
        m_visits[room] = m_visits.GetValueOrDefault(room) + 1;
        if (m_lastTapped != null && m_lastTappedFrames > 0 && m_lastTappedRoom == m_shownRoom) m_leadsTo[m_lastTapped] = room;
        m_lastTapped = null;
        m_shownRoom = room;
    }

    /// <summary>How much a tap on this object is worth: more when it is known to lead to a room seen little.</summary>
    float Weight(GameObject o)
    {
        if (m_leadsTo.TryGetValue(o, out int to)) return WeightOfRoom(to);
        // a part of the room not tried yet may lead somewhere new; the bar, the menu and the pad do not
        var room = m_lastGame?.m_quiz?.gameObject;
        for (var p = o; p != null; p = p.Parent) if (p == room) return 4f;
        return 1f;
    }

    float WeightOfRoom(int room) => 4f / (1 + m_visits.GetValueOrDefault(room));

    T PickWeighted<T>(List<T> items, Func<T, float> weight)
    {
        float total = 0;
        foreach (var i in items) total += weight(i);
        float r = (float)m_rng.NextDouble() * total;
        foreach (var i in items) { r -= weight(i); if (r <= 0) return i; }
        return items[^1];
    }

    void NoteTapped(GameObject o)
    {
        m_lastTapped = o;
        m_lastTappedRoom = m_shownRoom;
        m_lastTappedFrames = 90;
    }

    void NoteWindows(GameMainScene game)
    {
        if (game.m_menu != null && game.m_menu.IsOpen) m_scenes.Add("menu");
        if (game.m_memo != null && game.m_memo.IsOpen) m_scenes.Add("memo-pad");
        if (game.m_warpBG != null && game.m_warpBG.ActiveInHierarchy) m_scenes.Add("travel");
        if (game.IsStoryRunning) m_scenes.Add("story");
        if (game.Items.IsDetailWindowOpen()) m_scenes.Add("close-up");
    }

    float Dt => m_world.Clock.NominalFrameSeconds;

    /// <summary>The soft-lock checks.</summary>
    void Watchful(GameMainScene game)
    {
        if (game == null || game.gameObject == null || game.m_phase != GameMainScene.Phase.Play) { m_blockedFor = m_arrowMissingFor = 0; m_arrowFromRoom = -1; return; }

        // the tap block stays up only while something moves
        if (game.IsClickNG && !Busy(game)) m_blockedFor += Dt; else m_blockedFor = 0;
        if (m_blockedFor > TapBlockSeconds) { Fail($"the tap block has been up for {TapBlockSeconds} s in room {game.m_quiz?.GetBgNo()} with nothing moving"); return; }

        // with every window closed a room shows the arrows it declares, and they turn it
        if (m_arrowFromRoom >= 0)
        {
            if (game.m_quiz.GetBgNo() != m_arrowFromRoom) m_arrowFromRoom = -1;
            else if (--m_arrowFramesLeft <= 0)
            {
                if (AllClosed(game)) { Fail($"the {m_arrowDir} arrow did not turn room {m_arrowFromRoom}"); return; }
                m_arrowFromRoom = -1;
            }
        }
        var room = game.m_quiz?.GetBG();
        bool missing = room != null && AllClosed(game) &&
            ((room.m_leftBg > 0 && game.m_leftButton != null && !game.m_leftButton.ActiveSelf) ||
             (room.m_rightBg > 0 && game.m_rightButton != null && !game.m_rightButton.ActiveSelf));
        m_arrowMissingFor = missing ? m_arrowMissingFor + Dt : 0;
        if (m_arrowMissingFor > MissingArrowSeconds) Fail($"room {game.m_quiz.GetBgNo()} shows no arrow where it has a neighbour, with every window closed");
    }

    /// <summary>Counts the frames of play and fails a screen that has offered nothing to tap for too long.</summary>
    void WatchDeadScreen()
    {
        if (m_frame % DeadCheckFrames == 0) m_live = AnythingReachable();
        if (m_live) { m_playFrames++; m_deadFor = 0; m_waitingSince = -1; return; }
        // a screen waiting for saves or background work (the title quitting waits for the disk) runs
        // on the wall clock, which headless frames outrun hundreds of times over on a busy machine:
        // such a wait does not count as game time, but one that lasts HangSeconds of real time fails
        if (AppServices.WritesPending || BackgroundWork.Running > 0)
        {
            long now = Environment.TickCount64;
            if (m_waitingSince < 0) m_waitingSince = now;
            else if (now - m_waitingSince > m_hangSeconds * 1000L)
                Fail($"saves or background work have not ended for {m_hangSeconds} s with nothing on the screen to tap (scenes {string.Join(" ", m_world.Scenes.Select(s => s.Name))})");
            return;
        }
        m_waitingSince = -1;
        m_deadFor += Dt;
        if (m_deadFor > DeadScreenSeconds)
            Fail($"nothing on the screen has taken a tap for {DeadScreenSeconds} s (scenes {string.Join(" ", m_world.Scenes.Select(s => s.Name))})");
    }

    /// <summary>Whether any button or hotspot is where a tap at its centre reaches it.</summary>
    bool AnythingReachable()
    {
        // most looks find what the last one found still there: one raycast instead of one per button
        if (m_lastReachable != null && m_lastReachable.ActiveInHierarchy && Reaches(m_lastReachable)) return true;
        m_lastReachable = null;
        foreach (var o in m_world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() == null && o.GetComponent<TapArea>() == null) continue;
            if (Reaches(o)) { m_lastReachable = o; return true; }
        }
        return false;
    }

    GameObject m_lastReachable;

    /// <summary>Something that may hold the tap block up: a fade, a tween, an animation playing once, a story, file work.</summary>
    bool Busy(GameMainScene game)
    {
        if (!game.Overlays.IsBWOIEnd() || game.IsStoryRunning || !game.IsFileEnd() || BackgroundWork.Running > 0) return true;
        if (Tweens.Of(m_world).Count > 0) return true;
        foreach (var o in m_world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var a = o.GetComponent<Animator>();
            if (a == null || !a.isActiveAndEnabled) continue;
            for (int l = 0; l < a.layerCount; l++)
            {
                var st = a.GetCurrentAnimatorStateInfo(l);
                if (!st.loop && st.normalizedTime < 1f) return true;
            }
        }
        return false;
    }

    /// <summary>No window, menu, pad, list or close-up over the room, no tap block, no fade.</summary>
    static bool AllClosed(GameMainScene game)
    {
        if (game.IsClickNG || !game.Overlays.IsBWOIEnd() || game.IsStoryRunning) return false;
        if (game.m_purposeWindow != null && game.m_purposeWindow.IsOpen) return false;
        if (game.m_menu != null && game.m_menu.IsOpen) return false;
        if (game.m_memo != null && game.m_memo.IsOpen) return false;
        if (game.Items.IsDetailWindowOpen()) return false;
        if (game.m_warpBG != null && game.m_warpBG.ActiveInHierarchy) return false;
        return true;
    }

    void PutInFault(GameMainScene game)
    {
        if (m_fault == null || m_faultDone || m_frame < m_faultFrame) return;
        switch (m_fault)
        {
            case "error":
                m_faultDone = true;
                Log.Error("monkey test fault: an error line");
                break;
            case "hang":
                m_faultDone = true;
                Thread.Sleep(Timeout.Infinite);
                break;
            case "crash":
                m_faultDone = true;
                new Thread(() => throw new InvalidOperationException("monkey test fault: a crash")) { IsBackground = true }.Start();
                Thread.Sleep(5000);   // the process ends meanwhile
                break;
            case "deadscreen":
            {
                // a sheet over everything that swallows every tap, as a fade stuck up would
                m_faultDone = true;
                var sheet = new GameObject("MonkeyFaultSheet") { Size = new Vector2(4000, 4000), SortOrder = 1_000_000 };
                sheet.AddComponent(new Image { color = new Color(0, 0, 0, 0.01f), raycastTarget = true });
                m_world.Scenes[0].AddRoot(sheet);
                break;
            }
            case "quit":
                // the game asks to quit, as the title's Quit does: the run goes on from the boot scene
                m_faultDone = true;
                AppQuit.Quit(m_world);
                break;
            case "tapblock":
                if (game == null || game.m_phase != GameMainScene.Phase.Play || !AllClosed(game)) return;
                m_faultDone = true;
                m_world.AfterUpdate += () => game.ClickNG(true);   // stuck for good, as a lost release would leave it
                break;
            case "arrows":
                if (game == null || game.m_phase != GameMainScene.Phase.Play || !AllClosed(game)) return;
                var room = game.m_quiz?.GetBG();
                if (room == null || (room.m_leftBg <= 0 && room.m_rightBg <= 0)) return;
                m_faultDone = true;
                // on whatever game scene there is from now on (the walk may leave for the title and come back)
                m_world.AfterUpdate += () =>
                {
                    if (m_world.FindComponent<GameMainScene>() is not IRoomContainerHost host) return;
                    host.SetLeftButtonActive(false); host.SetRightButtonActive(false);
                };
                break;
        }
    }

    // ---------- choosing what to do ----------

    void Choose(GameMainScene game)
    {
        if (game != null) m_entered = true;
        if (!m_entered && m_rng.Next(2) == 0 && FindReachable("TitleScene", "ButtonClick", m_entry) is GameObject entry)
        {
            Tap(Autoplay.PixelOf(m_world, Autoplay.CentreOf(entry)));
            return;
        }
        // a bare room: turn it now and then, so that the walk covers the house
        if (game != null && game.m_phase == GameMainScene.Phase.Play && AllClosed(game) && m_rng.Next(8) == 0 && Arrow(game)) return;
        int roll = m_rng.Next(100);
        if (roll < 48) { if (!TapSomething()) TapAnywhere(); }
        else if (roll < 62) TapAnywhere();
        else if (roll < 70) Drag();
        else if (roll < 82) { if (!Arrow(game)) TapSomething(); }
        else if (roll < 92) PressKey();
        else m_idleFrames = m_rng.Next(10, m_rng.Next(4) == 0 ? 240 : 60);
    }

    static readonly Key[] s_keys = { Key.Escape, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Down, Key.Backspace, Key.Tab, Key.Up };

    void PressKey()
    {
        var k = new KeyPress { key = s_keys[m_rng.Next(s_keys.Length)] };
        m_keys++;
        m_world.Input.Enqueue(k);
        m_idleFrames = m_rng.Next(2, 20);
    }

    Vector2 RandomDesignPoint() => new(m_rng.Next(0, 540), m_rng.Next(0, 960));

    void TapAnywhere() => Tap(Autoplay.PixelOf(m_world, AutoplayContext.DesignToWorld(RandomDesignPoint())));

    /// <summary>Taps a button or hotspot that a tap at its centre reaches; false when there is none.</summary>
    bool TapSomething()
    {
        var targets = new List<GameObject>();
        foreach (var o in m_world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() == null && o.GetComponent<TapArea>() == null) continue;
            if (Reaches(o)) targets.Add(o);
        }
        if (targets.Count == 0) return false;
        var t = PickWeighted(targets, Weight);
        NoteTapped(t);
        Tap(Autoplay.PixelOf(m_world, Autoplay.CentreOf(t)));
        return true;
    }

    /// <summary>A button bound to CLASS.METHOD(ARG) that a tap reaches, or null.</summary>
    GameObject FindReachable(string className, string method, string arg)
    {
        foreach (var o in m_world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var b = o.GetComponent<Button>()?.onClick ?? o.GetComponent<TapArea>()?.onClick;
            if (b == null || b.Method != method || b.ClassName != className || (b.HasArg ? b.Arg : null) != arg) continue;
            if (Reaches(o)) return o;
        }
        return null;
    }

    /// <summary>Whether a tap at the object's centre lands on it (nothing over it).</summary>
    bool Reaches(GameObject o)
    {
        var hits = m_world.EventSystem.RaycastAll(Autoplay.CentreOf(o));
        if (hits.Count == 0) return false;
        for (var h = hits[0]; h != null; h = h.Parent) if (h == o) return true;
        return false;
    }

    /// <summary>Taps an arrow of the room when every window is closed, and then expects the room to turn.</summary>
    bool Arrow(GameMainScene game)
    {
        if (game == null || game.m_phase != GameMainScene.Phase.Play || !AllClosed(game)) return false;
        var arrows = new List<(string dir, GameObject o, int to)>();
        var room = game.m_quiz?.GetBG();
        foreach (var (dir, o, to) in new[] { ("left", game.m_leftButton, room?.m_leftBg ?? 0), ("right", game.m_rightButton, room?.m_rightBg ?? 0), ("back", game.m_backButton, room?.m_backBg ?? 0) })
            if (o != null && o.ActiveInHierarchy && Reaches(o)) arrows.Add((dir, o, to));
        if (arrows.Count == 0) return false;
        var (d, arrow, _) = PickWeighted(arrows, a => a.to > 0 ? WeightOfRoom(a.to) : 1f);
        m_arrows++;
        m_arrowDir = d;
        m_arrowFromRoom = game.m_quiz.GetBgNo();
        m_arrowFramesLeft = ArrowFrames;
        Tap(Autoplay.PixelOf(m_world, Autoplay.CentreOf(arrow)));
        return true;
    }

    void Tap(Vector2 pixel)
    {
        m_taps++;
        m_world.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = pixel });
        int hold = m_rng.Next(1, 6);
        for (int i = 1; i < hold; i++) m_plan.Enqueue(() => { });
        m_plan.Enqueue(() => m_world.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = pixel }));
        m_idleFrames = m_rng.Next(2, 30);
    }

    void Drag()
    {
        m_drags++;
        var a = Autoplay.PixelOf(m_world, AutoplayContext.DesignToWorld(RandomDesignPoint()));
        var b = Autoplay.PixelOf(m_world, AutoplayContext.DesignToWorld(RandomDesignPoint()));
        int steps = m_rng.Next(3, 30);
        m_world.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = a });
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            m_plan.Enqueue(() => m_world.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, button = 0, pixel = p }));
        }
        m_plan.Enqueue(() => m_world.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = b }));
        m_idleFrames = m_rng.Next(2, 30);
    }

    /// <summary>Reads "SEED" and "FRAMES" of --monkey.</summary>
    public static bool TryParse(string seed, string frames, out int s, out long f)
    {
        f = 0;
        return int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out s)
            && long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out f) && f > 0;
    }
}
