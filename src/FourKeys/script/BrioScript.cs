/*
 * Plays a story as a list of parsed commands with a program counter, m_scriptNo. SetScript starts
 * two asset loads; Update then converts the text table, parses the script, waits for the templates
 * that parsing may request, and hands running frames to Interpret. Interpret lets ScriptMove run
 * commands until one has to wait, then advances the move tasks, the fade, the player's tap and a
 * taken choice. These steps talk through m_wait, m_bwoiFlag, m_selectWait and m_textSkip, so their
 * order within a frame matters. The host calls SetScript or SetScene first, and StartScript after
 * it, because loading sets m_stop again.
 */
using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>The full-screen fade that story fade commands drive (the host's fade overlay).</summary>
public interface IBrioFade
{
    void BlackOut(float seconds);
    void WhiteOut(float seconds);
    void In(float seconds);
    /// <summary>
    /// Polled once a frame while m_bwoiFlag is set; until it answers true, Interpret runs no
    /// further commands.
    /// </summary>
    bool IsEnd();
}

/// <summary>A single text line the engine writes into (the speaker-name line, choice labels).</summary>
public interface IScriptTextView
{
    string text { get; set; }
}

/// <summary>
/// The story-script engine. A host registers the functions scripts may call and the characters and
/// backgrounds its scene holds, hands the engine a script by asset key ("adv" N and "text" N),
/// waits for <see cref="IsScriptLoad"/>, calls <see cref="StartScript"/> and polls <see cref="IsStop"/>.
/// Everything happens in the per-frame step; nothing here blocks.
/// </summary>
public partial class BrioScript : Component, BrioScript.IParseSink
{
    // ---------- registries ----------

    public sealed class ScriptCharaData
    {
        public int id;
        /// <summary>
        /// Null until the template instance arrives; a null here holds back both IsScriptLoad and
        /// the interpreter.
        /// </summary>
        public GameObject obj;
        public BrioScriptChara chara;
        /// <summary>
        /// True when the engine made the object from a template. ClearCharaNode destroys such
        /// objects, while those that came from the scene are merely dropped from the list.
        /// </summary>
        public bool resLoadFlag;
        public GameObject parent;
        /// <summary>The template could not be made; the story cannot show this character.</summary>
        internal bool failed;
    }

    public sealed class ScriptBgData
    {
        public int id;
        public GameObject obj;
        public bool resLoadFlag;
        public GameObject parent;
        internal bool failed;
    }

    /// <summary>
    /// First number handed to m_seFunc for a tap on a message; the second is 0 when the tap
    /// released the wait and 1 when the message stays.
    /// </summary>
    public const int TEXT_SKIP_SE = 0;

    /// <summary>
    /// First number handed to m_seFunc when a choice is taken; the second is the choice's index,
    /// from 0.
    /// </summary>
    public const int BUTTON_SELECT_SE = 1;
    /// <summary>Commands run in one frame before the engine gives the frame back (a looping script never freezes the game).</summary>
    public const int MAX_COMMANDS_PER_FRAME = 100000;

    // set in the scene or by the host
    public IBrioFade m_bwoiNode;
    public GameObject m_charaNode, m_bgNode;
    /// <summary>The speaker-name line (set in the scene), and the same as the engine writes it.</summary>
    public Text m_nameText;
    /// <summary>
    /// A host may set its own view before Awake; Awake wraps m_nameText only when this is still
    /// null.
    /// </summary>
    public IScriptTextView m_nameLine;
    public BrioText m_windowText;
    /// <summary>
    /// Index into m_q of the choice taken, -1 while none is.
    /// </summary>
    public int m_selectButtonNo = -1;
    public BrioScriptSelectButton m_selectButton;

    // run state
    public bool m_wait, m_stop = true, m_textSkip, m_bwoiFlag;
    /// <summary>
    /// Set when a template character is registered; it asks Update to bring the sibling order in
    /// line with m_charaData once the instances are there.
    /// </summary>
    public bool m_charaLoad;
    /// <summary>
    /// Index in m_scriptData of the next command to run.
    /// </summary>
    public int m_scriptNo;
    /// <summary>
    /// 1 while a choice is on offer, 0 otherwise. Taps on the story area are ignored while it is 1.
    /// </summary>
    public int m_selectWait;
    /// <summary>The text number of the message in the window (0: none), for the event log and scripts.</summary>
    public int m_textNo;
    /// <summary>
    /// The caller's own array, 32 flags to an int; script commands write straight into it.
    /// </summary>
    public int[] m_flag;
    public List<ADV_DATA_CLASS> m_scriptData = new();
    public List<BrioScriptFuncData> m_function = new();

    // loading
    AssetOp<string> m_stringDataFile;
    public List<StringIdData> m_nameString = new();
    public List<StringIdData> m_textString = new();
    AssetOp<byte[]> m_scriptDataFile;
    string m_scriptFileName = "", m_textFileName = "";
    /// <summary>
    /// False asks Update to parse the loaded data; it turns true after the run state has been
    /// reset, and taps count only from then on.
    /// </summary>
    public bool m_scriptInit;

    public List<ScriptCharaData> m_charaData = new();
    public List<ScriptBgData> m_bgData = new();
    /// <summary>
    /// Instantiations still under way, keyed by the registry entry itself rather than its id, so
    /// character 1 and background 1 do not collide.
    /// </summary>
    readonly Dictionary<object, AssetOp<GameObject>> m_instanceOps = new();

    public BrioScriptFunc m_seFunc;
    public List<BrioScriptMoveCharaPos> m_charaPos = new();
    public List<BrioScriptMoveCharaRot> m_charaRot = new();
    public List<BrioScriptMoveCharaScale> m_charaScale = new();
    /// <summary>
    /// The choices of the latest text command. They stay here until the next text command replaces
    /// them.
    /// </summary>
    public List<BrioScriptTextQ> m_q;

    /// <summary>A script or template the story needs is missing: the story ends instead of waiting.</summary>
    bool m_loadFailed;
    bool m_runawayLogged;
    readonly HashSet<int> m_missingCharaLogged = new();

    protected override void Awake()
    {
        if (m_nameLine == null && m_nameText != null) m_nameLine = new TextLabelView(m_nameText);
    }

    protected override void Start()
    {
        // The panel needs this reference to report the pressed button through OnSelectButtonClick.
        m_selectButton?.SetScript(this);
    }

    protected override void OnDestroy()
    {
        m_scriptDataFile = null;
    }

    // ---------- set-up and loading ----------

    /// <summary>Begins loading a script: the data asset and the text table, by key.</summary>
    public void SetScript(string scriptFileName, string textFileName, int[] flag)
    {
        // Dropping the old operation and clearing m_scriptInit makes Update load and parse afresh.
        // Registered functions, characters and backgrounds are kept; only EndScript or the Clear
        // methods empty the last two.
        m_scriptDataFile = null;
        m_scriptInit = false;
        m_stop = true;
        m_loadFailed = false;
        m_runawayLogged = false;
        m_textNo = 0;
        m_missingCharaLogged.Clear();
        m_scriptFileName = scriptFileName ?? "";
        m_textFileName = textFileName ?? "";
        var assets = World?.Assets;
        // Without a world both loads count as finished with a null result, so the story takes the
        // missing-file path and ends instead of waiting.
        m_stringDataFile = assets != null ? assets.LoadTextAsync(m_textFileName) : Completed<string>(m_textFileName);
        m_scriptDataFile = assets != null ? assets.LoadBytesAsync(m_scriptFileName) : Completed<byte[]>(m_scriptFileName);
        m_flag = flag;
        if (m_nameLine != null) m_nameLine.text = "";
        m_windowText?.SetText("");
    }

    static AssetOp<T> Completed<T>(string key) where T : class { var op = new AssetOp<T>(key); op.Complete(null); return op; }

    /// <summary>True when the script can be started (or has failed to load and will end at once).</summary>
    public bool IsScriptLoad()
    {
        if (m_scriptDataFile == null || !m_scriptDataFile.isDone) return false;
        // Update sets this operation to null once the text table is converted, so a non-null value
        // means the texts are not ready.
        if (m_stringDataFile != null) return false;
        if (!m_scriptInit) return false;
        // A failed load answers true on purpose: the host then calls StartScript, and the next
        // Update ends the story, which the host sees through IsStop.
        if (m_loadFailed) return true;
        foreach (var b in m_bgData) if (b.obj == null) return false;
        foreach (var c in m_charaData) if (c.obj == null) return false;
        return true;
    }

    /// <summary>
    /// Has effect from the next Update that finds everything loaded; until then the earlier steps
    /// return first.
    /// </summary>
    public void StartScript() { m_stop = false; }
    public bool IsStop() => m_stop;

    public void SetFunction(BrioScriptFunc func, int id, object setData)
    {
        // Registering an id again replaces its function and data, so an id has one entry at most.
        foreach (var f in m_function)
            if (f.id == id) { f.func = func; f.setData = setData; return; }
        m_function.Add(new BrioScriptFuncData { id = id, func = func, setData = setData });
    }

    public void SetSeFunc(BrioScriptFunc func) { m_seFunc = func; }
    public void SetBwoiNode(IBrioFade node) { m_bwoiNode = node; }

    /// <summary>Registers a character made from a template asset (created asynchronously).</summary>
    public void SetCharaData(int id, string fileName)
    {
        // A new instance may arrive at any place among its siblings, so the draw order has to be
        // settled again.
        m_charaLoad = true;
        var e = new ScriptCharaData { id = id, parent = m_charaNode, resLoadFlag = true };
        m_charaData.Add(e);
        RequestInstance(e, fileName, m_charaNode);
    }

    /// <summary>Registers a character that already lives in the scene.</summary>
    public void SetCharaData(int id, GameObject charaData)
    {
        if (charaData == null) { Log.Error($"story: scene character {id} is missing"); return; }
        AttachKeepingPosition(charaData, m_charaNode);
        var chara = charaData.GetComponent<BrioScriptChara>();
        if (chara == null) Log.Error($"story: {charaData.Path} has no BrioScriptChara");
        m_charaData.Add(new ScriptCharaData { id = id, obj = charaData, chara = chara, parent = m_charaNode, resLoadFlag = false });
        // Stays hidden until a script command places it and shows it.
        chara?.SetVisible(false);
    }

    /// <summary>Registers a background made from a template asset, unless one with this id exists.</summary>
    public void SetBgNode(int id, string fileName)
    {
        // Unlike characters, a background that is registered already keeps its place in the list.
        foreach (var b in m_bgData) if (b.id == id) return;
        var e = new ScriptBgData { id = id, parent = m_bgNode, resLoadFlag = true };
        m_bgData.Add(e);
        RequestInstance(e, fileName, m_bgNode);
    }

    /// <summary>Registers a background that already lives in the scene.</summary>
    public void SetBgNode(int id, GameObject bgData)
    {
        if (bgData == null) { Log.Error($"story: scene background {id} is missing"); return; }
        AttachKeepingPosition(bgData, m_bgNode);
        m_bgData.Add(new ScriptBgData { id = id, obj = bgData, parent = m_bgNode, resLoadFlag = false });
        bgData.SetActive(false);
    }

    void RequestInstance(object entry, string key, GameObject parent)
    {
        var w = World;
        if (w == null) { MarkFailed(entry, key); return; }
        // CollectInstances picks the result up in a later Update; until then the entry has no
        // object.
        m_instanceOps[entry] = w.InstantiateAsync(key, parent);
    }

    void MarkFailed(object entry, string key)
    {
        Log.Error($"story: template '{key}' could not be made; the story scene ends");
        if (entry is ScriptCharaData c) c.failed = true;
        if (entry is ScriptBgData b) b.failed = true;
        // One missing template is enough: Update checks this flag before it looks at the instances
        // and ends a started story.
        m_loadFailed = true;
    }

    static void AttachKeepingPosition(GameObject go, GameObject parent)
    {
        if (go.Parent == parent) return;
        // The position is read before the parent changes and written back after, since the local
        // position would otherwise be taken relative to the new parent.
        var world = go.Position;
        go.SetParent(parent);
        go.Position = world;
    }

    /// <summary>Instances that have arrived are put in place; a missing template ends the story.</summary>
    void CollectInstances()
    {
        if (m_instanceOps.Count == 0) return;
        // Works on a copy because finished entries are removed from the dictionary inside the
        // loop.
        foreach (var (entry, op) in m_instanceOps.ToArray())
        {
            if (!op.isDone) continue;
            m_instanceOps.Remove(entry);
            var go = op.Result;
            if (go == null) { MarkFailed(entry, op.Key); continue; }
            if (entry is ScriptCharaData c)
            {
                c.chara = go.GetComponent<BrioScriptChara>();
                if (c.chara == null) Log.Error($"story: template '{op.Key}' has no BrioScriptChara");
                c.chara?.SetVisible(false);
                // Set last, since a non-null obj is what tells the loading checks that this
                // character is ready.
                c.obj = go;
            }
            else if (entry is ScriptBgData b)
            {
                go.SetActive(false);
                b.obj = go;
            }
        }
    }

    public void ClearCharaNode()
    {
        foreach (var c in m_charaData)
        {
            if (c.resLoadFlag && c.obj != null) c.obj.Destroy();
            // Forgets a request still under way, so a late instance is not assigned to an entry
            // that has left the registry.
            m_instanceOps.Remove(c);
        }
        m_charaData.Clear();
    }

    public void ClearBgNode()
    {
        foreach (var b in m_bgData)
        {
            if (b.resLoadFlag && b.obj != null) b.obj.Destroy();
            m_instanceOps.Remove(b);
        }
        m_bgData.Clear();
    }

    // ---------- parse sink: load commands ----------

    void IParseSink.LoadBg(int id) => SetBgNode(id, "bg" + id);

    void IParseSink.LoadChara(int id)
    {
        // A character kept from before is reused and moved to the end of the registry; only an
        // unknown id requests a template.
        if (!CharaDataRepos(id)) SetCharaData(id, "chara" + id);
    }

    // ---------- queries ----------

    public BrioScriptChara GetCharaData(int id)
    {
        // The first entry with the id wins. The result is also null for an entry whose instance
        // has not arrived or has no BrioScriptChara.
        foreach (var c in m_charaData) if (c.id == id) return c.chara;
        return null;
    }

    public bool CharaDataRepos(int id)
    {
        for (int i = 0; i < m_charaData.Count; i++)
        {
            // Moves the entry to the end of the list: with ids 1, 2, 3, a call for 1 leaves 2, 3,
            // 1. Returns false, changing nothing, when the id is unknown.
            if (m_charaData[i].id != id) continue;
            var e = m_charaData[i];
            m_charaData.RemoveAt(i);
            m_charaData.Add(e);
            return true;
        }
        return false;
    }

    public void ChangeCharaOrder(int id, int pos) => GetCharaData(id)?.MovePos(pos);

    public string GetNameString(int id)
    {
        foreach (var s in m_nameString) if (s.id == id) return s.text ?? "";
        Missing("ST_NAME", id);
        return "";
    }

    public string GetTextString(int id)
    {
        foreach (var s in m_textString) if (s.id == id) return s.text ?? "";
        Missing("ST_TEXT", id);
        return "";
    }

    /// <summary>A name or message the script shows and its text table lacks: a content fault, logged once.</summary>
    void Missing(string kind, int id)
    {
        // Four digits at least: name 7 is reported as ST_NAME0007.
        var key = $"{kind}{id:D4}";
        if (m_missingLogged.Add(key)) Log.Warn($"content: the story's text table has no {key}; nothing is shown for it");
    }

    /// <summary>
    /// Not cleared by SetScript, so a key is reported once in the engine's life, even across
    /// several scripts.
    /// </summary>
    readonly HashSet<string> m_missingLogged = new();

    // ---------- the per-frame step: loading ----------

    public override void Update()
    {
        // Comes first so that an instance finished by now counts in this frame's checks below.
        CollectInstances();

        // 1. the text table
        if (m_stringDataFile != null)
        {
            if (!m_stringDataFile.isDone) return;
            // Unlike a missing script, a missing text table does not end the story; lookups return
            // an empty string instead.
            if (m_stringDataFile.Result == null) Log.Error($"story: text table '{m_textFileName}' is missing; the story shows no texts");
            // its faults name the file as well as the key
            var file = Assets.IsValidKey(m_textFileName) ? World?.Assets.PathOf(m_textFileName, AssetKind.Text) : null;
            ConvertTextTable(m_stringDataFile.Result, BrioLanguage.GetLanguageName(), m_nameString, m_textString,
                file != null ? $"{m_textFileName} ({file})" : m_textFileName);
            m_stringDataFile = null;
        }
        // 2. the script data
        if (m_scriptDataFile == null || !m_scriptDataFile.isDone) return;
        // 3. parse once
        if (!m_scriptInit)
        {
            // Fresh lists, so move tasks left over from an earlier script cannot touch this one's
            // characters.
            m_scriptData = new List<ADV_DATA_CLASS>();
            m_charaPos = new(); m_charaRot = new(); m_charaScale = new();
            m_bwoiFlag = false;
            if (m_scriptDataFile.Result == null)
            {
                Log.Error($"story: script '{m_scriptFileName}' is missing; the story scene ends");
                m_loadFailed = true;
            }
            else m_scriptData = ParseScriptData(m_scriptDataFile.Result, this, $"story script {m_scriptFileName}");
            m_scriptNo = 0;
            m_wait = false; m_textSkip = false; m_selectWait = 0; m_selectButtonNo = -1; m_q = null;
            m_scriptInit = true;
        }
        // a missing script or template: end the scene rather than wait for ever
        if (m_loadFailed)
        {
            // Nothing is torn down before the host has called StartScript; until then the failure
            // just waits here.
            if (!m_stop) EndScript();
            return;
        }
        // 4. every instance present
        foreach (var b in m_bgData) if (b.obj == null) return;
        // Commands may address any registered character, so none runs until the last instance is
        // there.
        foreach (var c in m_charaData) if (c.obj == null) return;
        // 5. characters later in the registry draw above earlier ones
        if (m_charaLoad)
        {
            for (int i = 0; i < m_charaData.Count; i++)
            {
                var e = m_charaData[i];
                // Going upwards leaves the places below i settled. With registry A, B and children
                // B, A, step 0 moves A to the front and step 1 finds B in place.
                if (m_charaNode != null && m_charaNode.GetChild(i) != e.obj) e.chara?.MovePos(i);
            }
            m_charaLoad = false;
        }
        // 6.
        if (m_stop) return;
        Interpret();
    }

    // ---------- the per-frame step: interpretation ----------

    void Interpret()
    {
        // One frame of a running story: commands first, so moves and fades they start are stepped
        // in the same frame, and input last.
        float dt = Time.deltaTime;
        // 1.
        if (!m_wait && !m_bwoiFlag) ScriptMove();
        // ScriptMove may just have ended the story and emptied the registries.
        if (m_stop) return;
        // 2.
        if (m_textSkip)
            foreach (var c in m_charaData.ToArray()) c.chara?.TextSkip();
        // 3. move tasks
        StepMoves(dt);
        // 4.
        if (m_bwoiFlag && (m_bwoiNode == null || m_bwoiNode.IsEnd())) m_bwoiFlag = false;
        // 5.
        if (m_selectWait < 1)
        {
            if (!m_textSkip) return;
            // The window decides what a tap does: when OnClick answers true, the wait ends and
            // commands resume next frame; when false, the message stays and takes another tap.
            // Without a window the tap always releases the wait.
            bool done = m_windowText == null || m_windowText.OnClick();
            if (done) { PlaySe(TEXT_SKIP_SE, 0); m_wait = false; }
            else PlaySe(TEXT_SKIP_SE, 1);
            m_textSkip = false;
            return;
        }
        // 6. a choice has been taken
        if (m_selectWait == 1 && m_selectButtonNo >= 0)
        {
            m_selectWait = 0;
            // The counter already stands behind the text command, so a choice whose label does not
            // exist simply continues there.
            if (m_q != null && m_selectButtonNo < m_q.Count) SetJumpNo(m_q[m_selectButtonNo].jump);
            m_wait = false;
            // Carried into the next frame, where a text command that waits clears it again; if
            // none is reached, the running moves jump to their ends.
            m_textSkip = true;
        }
    }

    void PlaySe(int kind, int value)
    {
        if (m_seFunc == null) return;
        // The callback's exceptions are logged and dropped, so a failing sound cannot stop the
        // story.
        try { m_seFunc(new[] { kind, value }, null); }
        catch (Exception e) { Log.Error($"story sound callback: {e.Message}"); }
    }

    /// <summary>
    /// Milliseconds to seconds: 1500 gives 1.5. Zero or less gives one second, which also keeps the
    /// division by the duration in StepMoves valid.
    /// </summary>
    static float Duration(int ms) => ms <= 0 ? 1f : ms / 1000f;

    void StepMoves(float dt)
    {
        for (int i = 0; i < m_charaPos.Count;)
        {
            var t = m_charaPos[i];
            float d = Duration(t.time);
            t.deltaTime += dt;
            // Clamping makes the last factor exactly 1, so the character lands on its target
            // whatever the frame time; a skip uses the same path to finish at once.
            if (t.deltaTime >= d || m_textSkip) t.deltaTime = d;
            float k = t.deltaTime / d;
            var c = GetCharaData(t.id);
            // Linear blend: from x 100 to 300 over 500 ms, after 0.125 s k is 0.25 and x is 75 +
            // 75 = 150. A missing character is passed over, but its task still runs out, so
            // waiting commands are not held up.
            if (c != null) { c.SetX((1 - k) * t.sx + k * t.ex); c.SetY((1 - k) * t.sy + k * t.ey); }
            // Removing shifts the next task into slot i, so i advances only when the task stays.
            if (t.deltaTime >= d) m_charaPos.RemoveAt(i); else i++;
        }
        for (int i = 0; i < m_charaRot.Count;)
        {
            var t = m_charaRot[i];
            float d = Duration(t.time);
            t.deltaTime += dt;
            if (t.deltaTime >= d || m_textSkip) t.deltaTime = d;
            float k = t.deltaTime / d;
            // The blend is on the plain numbers and takes no shorter way round: 350 to 10 passes
            // through 180.
            GetCharaData(t.id)?.SetRot((1 - k) * t.sr + k * t.er);
            if (t.deltaTime >= d) m_charaRot.RemoveAt(i); else i++;
        }
        for (int i = 0; i < m_charaScale.Count;)
        {
            var t = m_charaScale[i];
            float d = Duration(t.time);
            t.deltaTime += dt;
            if (t.deltaTime >= d || m_textSkip) t.deltaTime = d;
            float k = t.deltaTime / d;
            GetCharaData(t.id)?.SetScale((1 - k) * t.sx + k * t.ex, (1 - k) * t.sy + k * t.ey);
            if (t.deltaTime >= d) m_charaScale.RemoveAt(i); else i++;
        }
    }

    /// <summary>The player's tap on the story area (the host also calls it every frame while fast-forwarding).</summary>
    public void TouchFunc()
    {
        // Counts only while a message waits and no choice is open; a tap at any other time is
        // dropped, not kept for later.
        if (m_scriptInit && m_wait && m_selectWait <= 0) m_textSkip = true;
    }

    /// <summary>A choice button finished its press: choice <paramref name="no"/> is taken.</summary>
    public void OnSelectButtonClick(int no)
    {
        if (m_q == null || no < 0 || no >= m_q.Count)
        {
            Log.Warn($"story: choice {no} is not among the {m_q?.Count ?? 0} offered; ignored");
            return;
        }
        PlaySe(BUTTON_SELECT_SE, no);
        // Only records the choice; Interpret acts on it in its last step and makes the jump.
        m_selectButtonNo = no;
        Autoplay.LogEvent("story", $"choice {no}");
    }

    /// <summary>Moves the program counter to the label with this id; unchanged when there is none.</summary>
    public void SetJumpNo(int id)
    {
        // The first label with the id wins. Called from a command, the counter lands on the label
        // and ScriptMove's increment then steps past it: label at 40, next command 41.
        for (int i = 0; i < m_scriptData.Count; i++)
            if (m_scriptData[i] is BrioScriptJump j && j.id == id) { m_scriptNo = i; return; }
    }

    void EndScript()
    {
        // The host learns of the end through IsStop; characters and backgrounds leave the registry
        // with it, so the next script starts without them.
        m_stop = true;
        ClearCharaNode();
        ClearBgNode();
    }

    BrioScriptChara Chara(int id)
    {
        var c = GetCharaData(id);
        // Logged once per id and script, since SetScript clears the set; callers skip the command
        // on null.
        if (c == null && m_missingCharaLogged.Add(id)) Log.Warn($"story {m_scriptFileName}: no character {id}; its commands are skipped");
        return c;
    }

    /// <summary>Runs commands from the program counter until one waits or the script ends.</summary>
    public void ScriptMove()
    {
        // Running off the end of the list does not end the story in that same call. The next call
        // does, so a final message still waits for its tap and a final fade plays out.
        if (m_scriptNo >= m_scriptData.Count || m_scriptNo < 0) { EndScript(); return; }
        int budget = MAX_COMMANDS_PER_FRAME;
        while (m_scriptNo < m_scriptData.Count)
        {
            if (--budget < 0)
            {
                if (!m_runawayLogged) { Log.Error($"story {m_scriptFileName}: more than {MAX_COMMANDS_PER_FRAME} commands without a wait; the rest runs next frame"); m_runawayLogged = true; }
                // The counter has not moved, so the next frame resumes with the command that was
                // about to run.
                return;
            }
            var cmd = m_scriptData[m_scriptNo];
            // Two ways to stop: endRun leaves after the counter has moved on, whereas a return
            // inside a case leaves it on the command, which then runs again next frame.
            bool endRun = false;
            switch (cmd)
            {
                case BrioScriptBg bg:
                    // Switches on the background with this id and the others off; an id that is
                    // not registered leaves none showing.
                    foreach (var b in m_bgData) b.obj?.SetActive(b.id == bg.id);
                    break;
                case BrioScriptAdvChara ch:
                {
                    var c = Chara(ch.id);
                    // Position and face are set before it is shown, so it never appears with its
                    // old ones.
                    if (c != null) { c.SetX(ch.x); c.SetY(ch.y); c.SetFace(ch.face); c.SetVisible(true); }
                    break;
                }
                case BrioScriptText t:
                    // A name number of zero or less clears the line, as narration needs.
                    if (m_nameLine != null) m_nameLine.text = t.name > 0 ? GetNameString(t.name) : "";
                    m_windowText?.SetText(t.text > 0 ? GetTextString(t.text) : "");
                    m_textNo = Math.Max(0, t.text);
                    m_q = t.q;
                    if (m_q != null && m_q.Count > 0)
                    {
                        // Forgets the previous answer, which Interpret would otherwise take as the
                        // reply to this choice.
                        m_selectButtonNo = -1;
                        m_selectWait = 1;
                        var labels = new string[m_q.Count];
                        for (int i = 0; i < labels.Length; i++) labels[i] = GetTextString(m_q[i].text);
                        if (m_selectButton != null) m_selectButton.StartButton(labels);
                        else Log.Error("story: a choice is offered but the scene has no choice panel");
                        // While a choice is open, taps do not reach the window through TouchFunc,
                        // so its OnClick is called here instead.
                        m_windowText?.OnClick();
                    }
                    // A command with no text number does not wait: it can clear the window and the
                    // script runs straight on.
                    if (t.text > 0)
                    {
                        m_wait = true; m_textSkip = false; endRun = true;
                        Autoplay.LogEvent("story", m_q != null && m_q.Count > 0 ? $"text {t.text} choices {m_q.Count}" : $"text {t.text}");
                    }
                    break;
                case BrioScriptJump:
                    break;
                case BrioScriptMove mv:
                    // No effect on a missing label: the script carries on with the following
                    // command.
                    SetJumpNo(mv.id);
                    break;
                case BrioScriptBwoi f:
                    if (m_bwoiNode != null)
                    {
                        float s = f.time / 1000f;
                        switch (f.flag)
                        {
                            case 0: m_bwoiNode.BlackOut(s); break;
                            case 2: m_bwoiNode.WhiteOut(s); break;
                            case 1: case 3: m_bwoiNode.In(s); break;
                        }
                    }
                    // Set even when no fade was started; without a fade node Interpret clears it
                    // later in the same frame, so the command costs one frame.
                    m_bwoiFlag = true;
                    endRun = true;
                    break;
                case BrioScriptCharaMove m:
                {
                    var c = Chara(m.id);
                    // The start is where the character stands now, cut to a whole number: 12.7
                    // starts from 12. StepMoves does the moving; the script goes on at once unless
                    // it asks to wait.
                    if (c != null) m_charaPos.Add(new BrioScriptMoveCharaPos { id = m.id, time = m.time, sx = (int)c.GetX(), sy = (int)c.GetY(), ex = m.x, ey = m.y });
                    break;
                }
                case BrioScriptCharaOff off:
                    Chara(off.id)?.SetVisible(false);
                    break;
                case BrioScriptCharaSetFace sf:
                    Chara(sf.id)?.SetFace(sf.face);
                    break;
                case BrioScriptSetFlag sfl:
                    if (CheckBit(sfl.id)) SetBit(sfl.id, sfl.flag != 0);
                    break;
                case BrioScriptCheckFlag cf:
                    // An unset flag, or one outside the array, falls through to the next command.
                    if (CheckBit(cf.id) && GetBit(cf.id)) SetJumpNo(cf.jump);
                    break;
                case BrioScriptFunction fn:
                {
                    var reg = m_function.FirstOrDefault(x => x.id == fn.funcNo);
                    // A function number nobody registered is skipped.
                    if (reg?.func == null) break;
                    int r;
                    try { r = reg.func(fn.argArray, reg.setData); }
                    catch (Exception e) { Log.Error($"story function {fn.funcNo}: {e.Message}"); r = ADV_FUNCTION_RETURN_CONTINUE; }
                    // The counter stays on this command, so the function is called again on the
                    // next run; this is how a host function keeps the story waiting.
                    if (r == ADV_FUNCTION_RETURN_STOP) return;
                    // Zero or more is a label id to jump to; other negative results continue with
                    // the next command.
                    if (r >= 0) SetJumpNo(r);
                    break;
                }
                case BrioScriptCharaMoveWait:
                    // Asked again next frame; StepMoves still runs after this return and brings
                    // the tasks to their end.
                    if (m_charaPos.Count > 0 || m_charaRot.Count > 0 || m_charaScale.Count > 0) return;
                    break;
                case BrioScriptCharaRot rt:
                {
                    var c = Chara(rt.id);
                    if (c != null) m_charaRot.Add(new BrioScriptMoveCharaRot { id = rt.id, time = rt.time, sr = (int)c.GetRot(), er = rt.r });
                    break;
                }
                case BrioScriptCharaScale sc:
                {
                    var c = Chara(sc.id);
                    if (c != null) m_charaScale.Add(new BrioScriptMoveCharaScale { id = sc.id, time = sc.time, sx = (int)c.GetScaleX(), sy = (int)c.GetScaleY(), ex = sc.x, ey = sc.y });
                    break;
                }
            }
            m_scriptNo++;
            if (endRun) break;
        }
    }

    // ---------- flag bits ----------

    bool CheckBit(int bit)
    {
        if (m_flag == null) { Log.Error("エラー FLAG USED"); return false; }
        // With an array of 4 ints the valid bits are 0 to 127. GetBit and SetBit do no checks of
        // their own, so this must come before them.
        if (bit < 0 || bit / 32 >= m_flag.Length) { Log.Error($"story: flag bit {bit} is outside the flag array ({m_flag.Length * 32} bits); ignored"); return false; }
        return true;
    }

    /// <summary>
    /// Bit 37 is bit 5 of m_flag[1].
    /// </summary>
    bool GetBit(int bit) => (m_flag[bit / 32] >> (bit % 32) & 1) != 0;

    void SetBit(int bit, bool on)
    {
        if (on) m_flag[bit / 32] |= 1 << (bit % 32);
        else m_flag[bit / 32] &= ~(1 << (bit % 32));
    }

    // ---------- entry point for hosts ----------

    /// <summary>Asset keys of story scene <paramref name="no"/>: "adv" N and "text" N.</summary>
    public static (string script, string text) SceneKeys(int no) => ("adv" + no, "text" + no);

    /// <summary>Loads story scene <paramref name="no"/> ("adv" N, "text" N); start it once <see cref="IsScriptLoad"/> answers true.</summary>
    public void SetScene(int no, int[] flag = null)
    {
        // Scene 12 loads "adv12" and "text12". Without a flag array, the script's flag commands
        // log an error and do nothing.
        var (s, t) = SceneKeys(no);
        SetScript(s, t, flag);
    }
}
