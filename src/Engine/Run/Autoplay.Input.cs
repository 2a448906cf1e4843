using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Playing by keys or by the pad: `by keys` and `by pad` make every tap of an object (a button, a
/// hotspot, an arrow, a game move) walk the focus ring onto it with real presses (Tab or Shift+Tab,
/// the d-pad) and press Enter or A, so the game hears only the keyboard or only the pad, as a player
/// without a mouse would use them; taps at a point and drags are refused then. `pad BUTTON`,
/// `pad hold|release BUTTON` and `pad stick X Y [S]` reach the game through the input state exactly as
/// a real pad's buttons and stick do.
/// </summary>
public sealed partial class Autoplay
{
    public enum InputMode { Pointer, Keys, Pad }

    /// <summary>How object taps are made (see the class notes).</summary>
    public InputMode Mode { get; internal set; } = InputMode.Pointer;

    /// <summary>Presses the walk makes before it gives up on reaching a target.</summary>
    const int MaxFocusPresses = 80;

    internal string PointerRefused() => $"no pointer in a run by {(Mode == InputMode.Keys ? "keys" : "pad")}: a tap or drag at a point cannot be made";

    /// <summary>Queues a tap of an object: a pointer tap, or in a run by keys or pad the focus walk and Enter / A.</summary>
    internal void AddObjectTap(GameObject go, Func<(Vector2? pixel, string error)> where, bool quick = false)
    {
        if (Mode == InputMode.Pointer) { AddStep(new TapStep(where, quick)); return; }
        AddStep(new FocusWalkStep(go, Mode == InputMode.Pad));
    }

    /// <summary>`focus [CLASS.]HANDLER [ARG]`: walks the ring onto that button (keys, or the d-pad in a run by pad) and leaves it there.</summary>
    string FocusCommand(string[] args)
    {
        if (args.Length < 1 || args.Length > 2) return "usage: focus [CLASS.]HANDLER [ARG]";
        var found = FindButtons(args[0], args.Length == 2 ? args[1] : null, visibleOnly: true);
        if (found.Count == 0) return $"no visible button bound to {Describe(args[0], args.Length == 2 ? args[1] : null)}";
        AddStep(new FocusWalkStep(found[0].widget.gameObject, Mode == InputMode.Pad, activate: false));
        return null;
    }

    string PadCommand(string[] args)
    {
        const string usage = "usage: pad BUTTON | pad hold|release BUTTON | pad stick X Y [SECONDS] (A B X Y LB RB LT RT Back Start up down left right)";
        m_world.Input.PadConnected = true;
        if (args.Length >= 3 && args[0] == "stick")
        {
            if (!TryFloat(args[1], out var x) || !TryFloat(args[2], out var y) || MathF.Abs(x) > 1 || MathF.Abs(y) > 1) return usage;
            float secs = 0.2f;
            if (args.Length == 4 && (!TryFloat(args[3], out secs) || secs < 0)) return usage;
            if (args.Length > 4) return usage;
            var v = new Vector2(x, y);
            AddStep(new ActionStep(() => { m_world.Input.SetPadStick(v); EventLog.Write("pad", $"stick {x.ToString("0.##", CultureInfo.InvariantCulture)},{y.ToString("0.##", CultureInfo.InvariantCulture)}"); return null; }));
            if (secs > 0 && v != Vector2.Zero)
            {
                AddStep(new WaitStep(secs));
                AddStep(new ActionStep(() => { m_world.Input.SetPadStick(Vector2.Zero); return null; }));
            }
            AddStep(new FramesStep(1));
            return null;
        }
        if (args.Length == 2 && args[0] is "hold" or "release")
        {
            if (!PadNames.TryParse(args[1], out var held)) return usage;
            bool down = args[0] == "hold";
            AddStep(new ActionStep(() => { m_world.Input.Enqueue(new PadEvent { button = held, down = down }); return null; }));
            AddStep(new FramesStep(1));
            return null;
        }
        if (args.Length != 1 || !PadNames.TryParse(args[0], out var b)) return usage;
        AddStep(new PadPressStep(b));
        return null;
    }

    /// <summary>A pad button pressed this frame and let go the next (so the game sees one press).</summary>
    internal sealed class PadPressStep : Step
    {
        readonly PadButton m_button; int m_phase;
        public PadPressStep(PadButton b) { m_button = b; }
        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            switch (m_phase++)
            {
                case 0: d.m_world.Input.Enqueue(new PadEvent { button = m_button, down = true }); return false;
                case 1: d.m_world.Input.Enqueue(new PadEvent { button = m_button, down = false }); return false;
                default: return true;
            }
        }
    }

    /// <summary>
    /// Walks the ring onto an object, one press a frame (Tab or Shift+Tab the shorter way round, or the
    /// d-pad towards it), then presses Enter or A. Fails when the object goes, or the ring has not reached
    /// it after <see cref="MaxFocusPresses"/> presses (the target cannot be reached by the focus: a fault).
    /// </summary>
    internal sealed class FocusWalkStep : Step
    {
        readonly GameObject m_target; readonly bool m_pad, m_activate;
        int m_presses, m_phase;
        public FocusWalkStep(GameObject target, bool pad, bool activate = true) { m_target = target; m_pad = pad; m_activate = activate; }

        public override bool Run(Autoplay d, out string error)
        {
            error = null;
            var ev = d.m_world.EventSystem;
            var input = d.m_world.Input;
            if (m_phase == 1) { if (m_pad) input.Enqueue(new PadEvent { button = PadButton.A, down = false }); m_phase = 2; return false; }
            if (m_phase == 2) return true;
            if (m_target == null || m_target.IsDestroyed) { error = "the object to select is gone"; return true; }
            if (ev.FocusVisible && ev.Focused == m_target)
            {
                if (!m_activate) { EventLog.Write("focus", m_target.Path); return true; }
                EventLog.Write("select", m_target.Path);
                if (m_pad) input.Enqueue(new PadEvent { button = PadButton.A, down = true });
                else input.Enqueue(new KeyPress { key = Key.Enter });
                m_phase = 1;
                return false;
            }
            if (m_presses++ >= MaxFocusPresses)
            {
                error = $"the focus ring did not reach {m_target.Path} in {MaxFocusPresses} presses (it is on {(ev.FocusVisible ? ev.Focused.Path : "nothing")}{(ev.IsFocusable(m_target) ? "" : "; the target is not focusable now")})";
                return true;
            }
            if (m_pad)
            {
                if (m_padRelease != PadButton.None) { input.Enqueue(new PadEvent { button = m_padRelease, down = false }); m_padRelease = PadButton.None; return false; }
                var dir = PadButton.DpadRight;
                if (ev.FocusVisible && ev.Focused != null)
                {
                    var delta = CentreOf(m_target) - CentreOf(ev.Focused);
                    // along the axis the target is furthest on; a press that did not move the ring tries the other axis
                    bool horizontal = MathF.Abs(delta.X) >= MathF.Abs(delta.Y);
                    if (ev.Focused == m_lastFocus) { m_stuck++; if (m_stuck % 2 == 1) horizontal = !horizontal; } else m_stuck = 0;
                    if (horizontal && MathF.Abs(delta.X) < 1) horizontal = false;
                    if (!horizontal && MathF.Abs(delta.Y) < 1) horizontal = true;
                    dir = horizontal ? (delta.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft) : (delta.Y > 0 ? PadButton.DpadUp : PadButton.DpadDown);
                    m_lastFocus = ev.Focused;
                }
                input.Enqueue(new PadEvent { button = dir, down = true });
                m_padRelease = dir;
                return false;
            }
            var targets = ev.FocusTargets();
            int from = ev.FocusVisible && ev.Focused != null ? IndexOf(targets, ev.Focused) : -1;
            int to = IndexOf(targets, m_target);
            bool back = false;
            if (from >= 0 && to >= 0)
            {
                int n = targets.Count;
                int forward = ((to - from) % n + n) % n;
                back = forward > n - forward;
            }
            input.Enqueue(new KeyPress { key = Key.Tab, shift = back });
            return false;
        }

        PadButton m_padRelease;
        GameObject m_lastFocus;
        int m_stuck;

        static int IndexOf(IReadOnlyList<GameObject> l, GameObject go)
        {
            for (int i = 0; i < l.Count; i++) if (l[i] == go) return i;
            return -1;
        }
    }
}
