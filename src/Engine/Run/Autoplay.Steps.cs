using System.Numerics;

namespace Engine;

public sealed partial class Autoplay
{
    /// <summary>One unit of work of the driver. Run is called once per frame until it answers true.</summary>
    internal abstract class Step
    {
        public ScriptLine Line;
        /// <summary>True when finished; error non-null stops the run.</summary>
        public abstract bool Run(Autoplay d, out string error);
    }

    /// <summary>A script line: resolves its command when reached.</summary>
    internal sealed class CommandStep : Step
    {
        public CommandStep(ScriptLine l) { Line = l; }
        public override bool Run(Autoplay d, out string error)
        {
            EventLog.Write("autoplay", $"{Line.Where ?? $"line {Line.Number}"}: {Line.Text}");
            d.MarkSounds(Line);
            error = d.RunCommand(Line);
            return true;
        }
    }

    internal sealed class ActionStep : Step
    {
        readonly Func<string> m_fn;
        public ActionStep(Func<string> fn) { m_fn = fn; }
        public override bool Run(Autoplay d, out string error) { error = m_fn(); return true; }
    }

    internal sealed class FramesStep : Step
    {
        int m_left = -1;
        readonly int m_n;
        public FramesStep(int n) { m_n = n; }
        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            if (m_left < 0) m_left = m_n; else m_left--;
            return m_left <= 0;
        }
    }

    internal sealed class WaitStep : Step
    {
        readonly double m_seconds; double m_until = double.NaN;
        public WaitStep(double s) { m_seconds = s; }
        /// <summary>The game time it waits for, once it has begun.</summary>
        public double? Until => double.IsNaN(m_until) ? null : m_until - 1e-6;
        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            double now = d.m_world.Clock.TimeSinceStart;
            if (double.IsNaN(m_until)) m_until = now + m_seconds;
            return now >= m_until - 1e-6;
        }
    }

    internal sealed class AwaitStep : Step
    {
        readonly Func<(bool ok, string reason)> m_cond; readonly double m_timeout; double m_start = double.NaN;
        public AwaitStep(Func<(bool ok, string reason)> c, double timeout) { m_cond = c; m_timeout = timeout; }
        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            double now = d.m_world.Clock.TimeSinceStart;
            if (double.IsNaN(m_start)) m_start = now;
            var (ok, reason) = m_cond();
            if (ok) return true;
            if (now - m_start >= m_timeout - 1e-6) { error = $"not reached after {m_timeout:0.###} s: {reason}"; return true; }
            return false;
        }
    }

    /// <summary>One key press; it reaches the game at the input step of the next frame.</summary>
    internal sealed class KeyStep : Step
    {
        readonly KeyPress m_press; bool m_sent;
        public KeyStep(KeyPress press) { m_press = press; }
        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            if (m_sent) return true;
            m_sent = true;
            d.m_world.Input.Enqueue(m_press);
            return false;
        }
    }

    internal sealed class TapStep : Step
    {
        readonly Func<(Vector2? pixel, string error)> m_where; readonly bool m_quick;
        int m_phase; Vector2 m_px;
        public TapStep(Func<(Vector2?, string)> where, bool quick) { m_where = where; m_quick = quick; }
        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            var input = d.m_world.Input;
            switch (m_phase++)
            {
                case 0:
                    var (px, err) = m_where();
                    if (px == null) { error = err ?? "nothing to tap"; return true; }
                    m_px = px.Value;
                    EventLog.Write("tap", $"{m_px.X:0.#},{m_px.Y:0.#}");
                    input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, pixel = m_px });
                    input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = m_px });
                    if (m_quick) input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = m_px });
                    return false;
                case 1:
                    if (!m_quick) input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = m_px });
                    return false;
                default:
                    return true;
            }
        }
    }

    /// <summary>Press at the first point, move in a straight line to the second over the time, release.</summary>
    internal sealed class DragStep : Step
    {
        readonly Vector2 m_from, m_to; readonly double m_seconds;
        int m_phase; double m_start; Vector2 m_a, m_b;
        public DragStep(Vector2 fromDesign, Vector2 toDesign, double seconds) { m_from = fromDesign; m_to = toDesign; m_seconds = Math.Max(0, seconds); }
        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            var input = d.m_world.Input;
            double now = d.m_world.Clock.TimeSinceStart;
            if (m_phase == 0)
            {
                m_a = d.DesignToPixel(m_from); m_b = d.DesignToPixel(m_to);
                m_start = now; m_phase = 1;
                EventLog.Write("drag", $"{m_a.X:0.#},{m_a.Y:0.#} {m_b.X:0.#},{m_b.Y:0.#}");
                input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, pixel = m_a });
                input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = m_a });
                return false;
            }
            if (m_phase == 1)
            {
                // the frame that follows this call lasts about one frame time; aim the pointer at its end
                double t = m_seconds <= 0 ? 1 : (now - m_start + d.m_world.Clock.NominalFrameSeconds) / m_seconds;
                if (t >= 1 - 1e-6)
                {
                    input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, pixel = m_b });
                    input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = m_b });
                    m_phase = 2;
                    return false;
                }
                input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, pixel = Vector2.Lerp(m_a, m_b, (float)t) });
                return false;
            }
            return true;
        }
    }
}

/// <summary>
/// What a game command gets: the world, the line being run and ways to act. Everything queued here
/// runs in order after the command returns and before the script's next line; an action queued
/// with <see cref="Then"/> may queue further steps, which run right after it.
/// </summary>
public sealed class AutoplayContext
{
    readonly Autoplay m_driver;
    public World World => m_driver.m_world;
    /// <summary>Line number in the script.</summary>
    public int Line { get; }
    /// <summary>The line as written (without its comment).</summary>
    public string Text { get; }

    internal AutoplayContext(Autoplay d, int line, string text) { m_driver = d; Line = line; Text = text; }

    /// <summary>
    /// Taps the centre of an object's rect, where it is when the tap starts; fails if it is then gone or hidden.
    /// In a run `by keys` or `by pad` the focus ring is walked onto it with Tab or the d-pad and Enter or A pressed.
    /// </summary>
    public void TapObject(GameObject go, bool quick = false) => m_driver.AddObjectTap(go, () =>
    {
        if (go == null || go.IsDestroyed) return (null, "the object to tap is gone");
        if (!Autoplay.IsVisible(go)) return (null, $"{go.Path} is not visible");
        return (m_driver.WorldToPixel(Autoplay.CentreOf(go)), null);
    }, quick);

    /// <summary>Presses a key (it reaches the game at the next frame's input step).</summary>
    public void PressKey(KeyPress k) => m_driver.AddStep(new Autoplay.KeyStep(k));
    /// <summary>Presses and lets go a pad button (down one frame, up the next).</summary>
    public void PressPad(PadButton b) { World.Input.PadConnected = true; m_driver.AddStep(new Autoplay.PadPressStep(b)); }

    /// <summary>The way this run plays: the pointer (taps), keys only or the pad only.</summary>
    public Autoplay.InputMode Mode => m_driver.Mode;

    public void WaitFrames(int n) => m_driver.AddStep(new Autoplay.FramesStep(n));
    public void WaitSeconds(float s) => m_driver.AddStep(new Autoplay.WaitStep(s));
    /// <summary>Runs frames until the condition holds; fails with its reason after the timeout (game seconds).</summary>
    public void Await(Func<(bool ok, string reason)> condition, float timeoutSeconds = 10f) => m_driver.AddStep(new Autoplay.AwaitStep(condition, timeoutSeconds));
    /// <summary>Runs an action later, in order with the other queued steps; it answers an error or null.</summary>
    public void Then(Func<string> action) => m_driver.AddStep(new Autoplay.ActionStep(action));

    /// <summary>First visible, active object with this name in any loaded scene.</summary>
    public GameObject FindVisible(string name) => m_driver.FindVisibleObject(name);
    /// <summary>Visible, active buttons and tap areas bound to a handler ([CLASS.]HANDLER, arg or null for any).</summary>
    public List<(Component widget, Binding binding)> FindButtons(string handlerRef, string arg) => m_driver.FindButtons(handlerRef, arg, visibleOnly: true);

    public static Vector2 DesignToWorld(Vector2 design) => design - new Vector2(270, 480);
}
