using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// The memo pad of the game screen: ten pages drawn with a square pen in three sizes and the colours
/// of the swatches, undo and redo over ten snapshots, clearing, a copy of the room on screen, and an
/// opaque / see-through switch. Each page is an array of 8-bit pixels, pixel (x, y) (y up from the bottom
/// row) at x + y × W, saved to its own file by the game scene. After the game is cleared, strokes made
/// over room 5 paint the hidden hint picture where it is not transparent.
/// </summary>
public class Memo : Component, ILanguageTexts
{
    public void OnLanguageChanged()
    {
        SetText();
        // the switch names what a press does: see-through while the surface is opaque
        if (m_alphaText != null && m_image != null) m_alphaText.text = GlobalData.GetStringData(m_image.color.a >= 0.8f ? "ST_MENU028" : "ST_MENU029");
    }

    public const int UNDO_MAX = 10;
    public const int MEMO_MAX = 10;
    /// <summary>Side of the pen square in pixels for pen sizes 0, 1, 2.</summary>
    public static readonly int[] PEN_WIDTH = { 4, 8, 16 };
    /// <summary>Side of the pen-size indicator for the same sizes.</summary>
    public static readonly int[] PEN_BUTTON_WIDTH = { 10, 30, 50 };
    /// <summary>The room picture lands this many rows above the page's bottom row.</summary>
    public const int RENDER_OFFSET_Y = 40;
    /// <summary>The room view whose drawing reveals the hint picture once the game is cleared.</summary>
    public const int HINT_BG_NO = 5;
    /// <summary>Surface alpha of the see-through state.</summary>
    public const float ALPHA_SEE_THROUGH = 169f / 255f;

    /// <summary>
    /// One undo slot: a page as it was. Its array is made the first time the slot is used; while the pad
    /// is closed the page is kept packed as runs of equal pixels (a note is mostly blank paper).
    /// </summary>
    public class UNDO_CLASS
    {
        public Color32[] buffer;
        uint[] m_packed;
        int m_length;

        /// <summary>The array to take a snapshot into (the packed form, if any, is dropped).</summary>
        public Color32[] Take(int length)
        {
            m_packed = null;
            if (buffer == null || buffer.Length != length) buffer = new Color32[length];
            return buffer;
        }

        /// <summary>Copies the page held into <paramref name="page"/>; false when the slot holds none.</summary>
        public bool CopyTo(Color32[] page)
        {
            if (buffer != null) { Array.Copy(buffer, page, Math.Min(buffer.Length, page.Length)); return true; }
            if (m_packed == null || m_length != page.Length) return false;
            for (int i = 0, k = 0; i + 1 < m_packed.Length; i += 2)
            {
                int n = (int)m_packed[i];
                uint v = m_packed[i + 1];
                page.AsSpan(k, n).Fill(new Color32((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24)));
                k += n;
            }
            return true;
        }

        /// <summary>Packs the page into runs (count, pixel) and frees the array, unless that would not save memory.</summary>
        public void Pack()
        {
            if (buffer == null) return;
            var runs = new List<uint>();
            for (int k = 0; k < buffer.Length;)
            {
                var c = buffer[k];
                int e = k + 1;
                while (e < buffer.Length && buffer[e].Equals(c)) e++;
                runs.Add((uint)(e - k));
                runs.Add(c.r | (uint)c.g << 8 | (uint)c.b << 16 | (uint)c.a << 24);
                k = e;
                if (runs.Count >= buffer.Length) return;   // busier than worth packing: keep the array
            }
            m_packed = runs.ToArray();
            m_length = buffer.Length;
            buffer = null;
        }
    }

    // ---------- set in the scene ----------

    /// <summary>The drawing surface; its picture is the blank page and defines the page size.</summary>
    public Image m_image;
    /// <summary>The swatch that shows the pen colour.</summary>
    public Image m_colorImage;
    /// <summary>The hint picture (page-sized, hidden).</summary>
    public Image m_hintImage;
    public MemoEvent m_event;
    /// <summary>The pen-size indicator.</summary>
    public Image m_penImage;
    public GameObject m_penSelect, m_colorSelect, m_fileSelect;
    /// <summary>The backdrop behind an open chooser.</summary>
    public GameObject m_selectBG;
    public Image[] m_colorSelectImage;
    /// <summary>The camera of the room-picture copy (a <see cref="MemoRenderCamera"/>), off except during a copy.</summary>
    public GameObject m_renderCamera;
    public Button m_undoButton, m_redoButton;
    /// <summary>The label of the see-through switch.</summary>
    public Text m_alphaText;
    /// <summary>The page buttons, one per page.</summary>
    public Button[] m_fileButton;
    /// <summary>Fixed labels of the pad, filled from <see cref="CHANGE_TEXT_ID"/> when it starts.</summary>
    public Text[] m_changeText;
    /// <summary>Shows the number of the current page.</summary>
    public Text m_pageText;
    /// <summary>Size of the room picture's render target; 0 means the page width × (page height − 40).</summary>
    public Vector2 m_renderSize;

    /// <summary>String ids of the labels in <see cref="m_changeText"/>, in order</summary>
    /// (the title, the tool labels pen, colour, undo, redo, clear, pages, copy, save, the page label, and
    /// the titles of the pen, page and colour choosers).
    public static readonly string[] CHANGE_TEXT_ID =
    {
        "ST_MEMO001", "ST_MEMO002", "ST_MEMO003", "ST_MEMO004", "ST_MEMO005", "ST_MEMO006", "ST_MEMO007",
        "ST_MEMO008", "ST_MEMO009", "ST_MEMO010", "ST_MEMO011", "ST_MEMO012", "ST_MEMO013",
    };

    // ---------- state ----------

    /// <summary>The game scene (found at start-up).</summary>
    public IMemoScene m_scene;
    public RenderTexture m_renderTexture;
    /// <summary>Room-picture copy in progress: 0 none, 1 camera switched on this frame, 2 copy due.</summary>
    public int m_renderMemo;
    /// <summary>A stroke is in progress, by pointer <see cref="m_touchId"/>, last painted at <see cref="m_touchPos"/>.</summary>
    public bool m_touchFlag;
    public int m_touchId;
    public Vector2 m_touchPos;
    /// <summary>The surface's position in design-area coordinates (origin lower left).</summary>
    public Vector2 m_imagePos;
    /// <summary>The page texture shown (nearest-pixel filtering).</summary>
    public Texture2D m_drawTexture;
    /// <summary>The current page, 0 to 9.</summary>
    public int buffNo;
    public Color32[][] m_buffer;
    /// <summary>Undo snapshots, made as strokes need them and packed while the pad is closed (a page is 1.3 MB).</summary>
    public UNDO_CLASS[] m_undoBuffer;
    public int m_undoNum, m_undoMax;
    /// <summary>The blank page.</summary>
    public Color32[] m_initBuffer;
    public Color m_setColor = Color.black;
    public int m_setDot;
    /// <summary>0 idle, 1 the clear question is open, 20 the copy question is open.</summary>
    public int m_phase;
    /// <summary>The room view on screen when the pad was opened.</summary>
    public int m_bgNo;
    /// <summary>
    /// The hint picture's pixels, page-sized (transparent where the picture does not reach); null until
    /// a hint stroke first needs them (only ever after the game is cleared): see <see cref="HintBuffer"/>.
    /// </summary>
    public Color32[] m_hintBuffer;
    bool m_hintLoaded;

    /// <summary>The hint picture's pixels, made from the hint image the first time they are asked for.</summary>
    public Color32[] HintBuffer
    {
        get
        {
            if (!m_hintLoaded && m_buffer != null) { m_hintLoaded = true; m_hintBuffer = LoadHint(m_width, m_height); }
            return m_hintBuffer;
        }
    }

    int m_width, m_height;
    bool m_started;
    // the file form of each page, kept until the page changes
    byte[][] m_saveCache;
    // the pages as they were when the pad last asked for a save, until the game scene has taken them
    // (null for a page that had not changed since it was last written)
    byte[][] m_saveBytes;
    // pages changed since they were last handed over for writing (a blank page and its missing file agree)
    readonly bool[] m_unwritten = new bool[MEMO_MAX];
    long m_pressFrame = -1;
    readonly List<Vector2> m_samples = new();
    // the part of the page changed since the texture was last filled (x0, y0 inclusive; x1, y1 exclusive)
    int m_dirtyX0, m_dirtyY0, m_dirtyX1, m_dirtyY1;

    /// <summary>Page width and height in pixels (0 while the pad has no pages).</summary>
    public int Width => m_width;
    public int Height => m_height;
    public bool HasPages => m_buffer != null;

    // ---------- start-up ----------

    protected override void Start() => MemoInit();

    /// <summary>Sets the pad up (once; later calls do nothing).</summary>
    public void MemoInit()
    {
        if (m_started) return;
        m_started = true;
        m_scene ??= FindScene();

        if (m_alphaText != null) m_alphaText.text = GlobalData.GetStringData("ST_MENU028");
        SetText();
        SetUndoButtons(false, false);
        if (m_event != null) m_event.m_object = this;
        if (m_colorImage != null) m_colorImage.color = m_setColor;
        CloseSelect();
        SetPenIndicator();

        if (m_image != null) m_imagePos = ChangeGamePos(m_image.gameObject);
        var blank = MemoPicture.GetPixels(m_image, out int w, out int h);
        if (blank == null)
        {
            Log.Error("not texture 2d");
            return;
        }
        m_width = w; m_height = h;
        int n = w * h;
        m_initBuffer = blank;
        m_undoBuffer = new UNDO_CLASS[UNDO_MAX];
        for (int i = 0; i < UNDO_MAX; i++) m_undoBuffer[i] = new UNDO_CLASS();
        m_buffer = new Color32[MEMO_MAX][];
        // a page gets its own pixels when it is first written (drawn on, loaded from its file): a blank
        // page reads as the blank picture, so a pad never drawn on holds one page, not ten; the hint
        // picture is drawn the first time a hint stroke needs it

        m_drawTexture = new Texture2D(w, h) { filterMode = FilterMode.Point };
        SetBuffer();
        if (m_image.gameObject.Size != new Vector2(w, h))
        {
            Log.Warn($"memo: surface {m_image.gameObject.Path} is {m_image.gameObject.Size.X}x{m_image.gameObject.Size.Y}, its page {w}x{h}; sized to the page");
            m_image.gameObject.Size = new Vector2(w, h);
        }
        m_image.art = null;
        m_image.texture = m_drawTexture;

        var size = m_renderSize.X >= 1 && m_renderSize.Y >= 1 ? m_renderSize : new Vector2(w, Math.Max(1, h - RENDER_OFFSET_Y));
        m_renderTexture = new RenderTexture((int)size.X, (int)size.Y);
        var cam = RenderCamera;
        if (cam != null) cam.targetTexture = m_renderTexture;
        m_renderCamera?.SetActive(false);
        RefreshFileButtons();
    }

    IMemoScene FindScene()
    {
        for (var o = gameObject; o != null; o = o.Parent)
            foreach (var c in o.Components) if (c is IMemoScene s) return s;
        if (gameObject?.Scene != null)
            foreach (var o in gameObject.Scene.AllObjects())
                foreach (var c in o.Components) if (c is IMemoScene s) return s;
        return null;
    }

    /// <summary>The hint picture laid onto a page-sized array by pixel position; a picture of another size is cut or padded with transparency.</summary>
    Color32[] LoadHint(int w, int h)
    {
        if (m_hintImage == null) return new Color32[w * h];
        var px = MemoPicture.GetPixels(m_hintImage, out int hw, out int hh);
        if (px == null) { Log.Warn("memo: the hint picture has no picture"); return new Color32[w * h]; }
        if (hw == w && hh == h) return px;
        Log.Warn($"memo: hint picture is {hw}x{hh}, the page {w}x{h}; using the part that overlaps");
        var hint = new Color32[w * h];
        int cw = Math.Min(w, hw), ch = Math.Min(h, hh);
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++) hint[y * w + x] = px[y * hw + x];
        return hint;
    }

    void SetText()
    {
        if (m_changeText == null) return;
        for (int i = 0; i < m_changeText.Length && i < CHANGE_TEXT_ID.Length; i++)
            if (m_changeText[i] != null) m_changeText[i].text = GlobalData.GetStringData(CHANGE_TEXT_ID[i]);
    }

    MemoRenderCamera RenderCamera => m_renderCamera?.GetComponent<MemoRenderCamera>();

    protected override void OnDestroy()
    {
        m_undoBuffer = null;
        m_buffer = null;
        m_initBuffer = null;
        m_hintBuffer = null;
        m_hintLoaded = false;
        if (m_image != null && m_image.texture == m_drawTexture) m_image.texture = null;
        m_drawTexture = null;
        var cam = RenderCamera;
        if (cam != null && cam.targetTexture == m_renderTexture) cam.targetTexture = null;
        m_renderTexture = null;
    }

    // ---------- opening and the buttons ----------

    /// <summary>Opens the pad over room view <paramref name="bgNo"/>.</summary>
    public void MemoStart(int bgNo)
    {
        MemoInit();
        // the pen of the keys and the pad, drawn over the page
        if (m_event != null && m_event.gameObject.GetComponent<MemoPen>() == null)
        {
            var pen = new GameObject("Pen");
            pen.SetParent(m_event.gameObject);
            pen.AddComponent<MemoPen>().m_memo = this;
        }
        SetUndoButtons(m_undoNum > 0, m_undoNum + 1 < m_undoMax);
        m_bgNo = bgNo;
        RefreshFileButtons();
        GetComponent<Animator>()?.SetBool("Start", true);
    }

    /// <summary>The pad's buttons: 0 pen sizes, 1 colours, 2 clear, 3 save, 4 close, 5 copy the room, 6 pages, 7 undo, 8 redo.</summary>
    public void OnButtonPush(int no)
    {
        if (m_renderMemo != 0) return;
        switch (no)
        {
            case 0: ToggleSelect(m_penSelect); break;
            case 1: ToggleSelect(m_colorSelect); break;
            case 6: ToggleSelect(m_fileSelect); break;
            case 2:
                CloseSelect();
                m_scene?.KetteiSePlay();
                m_phase = 1;
                StartYNWindow(GlobalData.GetStringData("ST_MENU002"));
                break;
            case 3:
                CloseSelect();
                m_scene?.KetteiSePlay();
                AskSave();
                break;
            case 4:
                AskSave();
                CloseSelect();
                m_scene?.CancelSePlay();
                GetComponent<Animator>()?.SetBool("Start", false);
                PackUndo();
                break;
            case 5:
                CloseSelect();
                m_scene?.KetteiSePlay();
                m_phase = 20;
                StartYNWindow(GlobalData.GetStringData("ST_MENU023"));
                break;
            case 7: OnUndoButton(); break;
            case 8: OnRedoButton(); break;
        }
    }

    /// <summary>The pages are turned into file bytes now, as they are when the save is asked for; the game scene then writes them one per frame.</summary>
    void AskSave()
    {
        if (m_buffer != null)
        {
            m_saveBytes = new byte[MEMO_MAX][];
            for (int i = 0; i < MEMO_MAX; i++)
            {
                if (!m_unwritten[i]) continue;
                m_saveBytes[i] = GetBufferBytes(i);
                m_unwritten[i] = false;
            }
        }
        else m_saveBytes = null;
        m_scene?.StartMemoSave();
    }

    /// <summary>True while the pad is open over the room.</summary>
    public bool IsOpen => GetComponent<Animator>()?.GetBool("Start") ?? false;

    /// <summary>
    /// The program is ending with the pad open: the pages are handed over for writing as the pad's own
    /// close would hand them (the game scene then writes them before the program exits).
    /// </summary>
    public void SaveForQuit()
    {
        if (!IsOpen) return;
        Log.Info("memo: the program ends with the pad open; its pages are saved");
        AskSave();
    }


    void StartYNWindow(string text)
    {
        if (m_scene == null) { Log.Warn("memo: no scene to ask in; the question counts as no"); return; }
        m_scene.StartYNWindow(text);
    }

    void ToggleSelect(GameObject chooser)
    {
        if (chooser != null && chooser.ActiveSelf)
        {
            m_scene?.CancelSePlay();
            CloseSelect();
            return;
        }
        CloseSelect();
        m_scene?.KetteiSePlay();
        chooser?.SetActive(true);
        m_selectBG?.SetActive(true);
    }

    /// <summary>Closes every chooser and the backdrop.</summary>
    public void CloseSelect()
    {
        m_penSelect?.SetActive(false);
        m_colorSelect?.SetActive(false);
        m_fileSelect?.SetActive(false);
        m_selectBG?.SetActive(false);
    }

    /// <summary>A tap on the backdrop of an open chooser closes it.</summary>
    public void OnSelectBGClick()
    {
        m_scene?.CancelSePlay();
        CloseSelect();
    }

    public void OnSelectPen(int no)
    {
        if ((uint)no >= PEN_WIDTH.Length) { Log.Warn($"memo: no pen size {no}"); return; }
        m_setDot = no;
        SetPenIndicator();
        m_scene?.KetteiSePlay();
        CloseSelect();
    }

    void SetPenIndicator()
    {
        if (m_penImage == null) return;
        int s = PEN_BUTTON_WIDTH[Math.Clamp(m_setDot, 0, PEN_BUTTON_WIDTH.Length - 1)];
        m_penImage.gameObject.Size = new Vector2(s, s);
    }

    public void OnSetColor(int no)
    {
        if (m_colorSelectImage == null || (uint)no >= m_colorSelectImage.Length || m_colorSelectImage[no] == null)
        {
            Log.Warn($"memo: no colour swatch {no}");
            return;
        }
        m_setColor = m_colorSelectImage[no].color;
        if (m_colorImage != null) m_colorImage.color = m_setColor;
        m_scene?.KetteiSePlay();
        CloseSelect();
    }

    public void OnSaveFileNo(int no)
    {
        if ((uint)no >= MEMO_MAX) { Log.Warn($"memo: no page {no}"); return; }
        m_undoNum = m_undoMax = 0;
        buffNo = no;
        RefreshFileButtons();
        SetUndoButtons(false, false);
        SetBuffer();
        m_scene?.KetteiSePlay();
        CloseSelect();
    }

    void RefreshFileButtons()
    {
        if (m_fileButton != null)
            for (int i = 0; i < m_fileButton.Length; i++)
                if (m_fileButton[i] != null) m_fileButton[i].interactable = i != buffNo;
        if (m_pageText != null) m_pageText.text = (buffNo + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void SetUndoButtons(bool undo, bool redo)
    {
        if (m_undoButton != null) m_undoButton.interactable = undo;
        if (m_redoButton != null) m_redoButton.interactable = redo;
    }

    /// <summary>The see-through switch: an opaque surface (alpha 0.8 or more) becomes see-through, else opaque.</summary>
    public void OnAlphaChange()
    {
        m_scene?.CursorSePlay();
        if (m_image == null) return;
        var c = m_image.color;
        if (c.a >= 0.8f)
        {
            c.a = ALPHA_SEE_THROUGH;
            if (m_alphaText != null) m_alphaText.text = GlobalData.GetStringData("ST_MENU028");
        }
        else
        {
            c.a = 1f;
            if (m_alphaText != null) m_alphaText.text = GlobalData.GetStringData("ST_MENU029");
        }
        m_image.color = c;
    }

    // ---------- pages ----------

    /// <summary>
    /// Page <paramref name="no"/>, or null when there is no such page. The caller may write into it
    /// (call <see cref="SetBuffer"/> afterwards to show it), so its file form is made afresh next time.
    /// </summary>
    public Color32[] GetBuffer(int no)
    {
        MemoInit();
        if (m_buffer == null || (uint)no >= (uint)m_buffer.Length) return null;
        Touch(no);
        return m_buffer[no] ??= (Color32[])m_initBuffer.Clone();
    }

    /// <summary>Page <paramref name="no"/> to read (the blank picture itself while the page has no pixels of its own: never write into it).</summary>
    Color32[] Page(int no)
    {
        MemoInit();
        return m_buffer != null && (uint)no < (uint)m_buffer.Length ? m_buffer[no] ?? m_initBuffer : null;
    }

    /// <summary>True when page <paramref name="no"/> has pixels of its own (it was written since the pad was set up).</summary>
    public bool HasOwnPixels(int no) => m_buffer != null && (uint)no < (uint)m_buffer.Length && m_buffer[no] != null;

    /// <summary>Page <paramref name="no"/> changed: its cached file form is stale.</summary>
    void Touch(int no)
    {
        if (m_saveCache != null && (uint)no < (uint)m_saveCache.Length) m_saveCache[no] = null;
        if ((uint)no < MEMO_MAX) m_unwritten[no] = true;
    }

    /// <summary>Shows the current page: the whole page goes to the texture, which is uploaded.</summary>
    public void SetBuffer()
    {
        MarkDirty(0, 0, m_width, m_height);
        UploadPage();
    }

    /// <summary>
    /// Page <paramref name="no"/> in file form as it is now; null when there is no such page. A page not
    /// changed since the last call gives the same array again: do not write into it.
    /// </summary>
    public byte[] GetBufferBytes(int no)
    {
        var page = Page(no);
        if (page == null) return null;
        m_saveCache ??= new byte[MEMO_MAX][];
        return m_saveCache[no] ??= MemoFile.PageToBytes(page);
    }

    /// <summary>
    /// All ten pages in file form, converted now, when their save is asked for: drawing afterwards does
    /// not change what is written. Pages that do not exist give null.
    /// </summary>
    public byte[][] GetSaveBytes()
    {
        var all = new byte[MEMO_MAX][];
        for (int i = 0; i < MEMO_MAX; i++) all[i] = GetBufferBytes(i);
        return all;
    }

    /// <summary>
    /// What the game scene writes as memo file <paramref name="no"/>: the page as it was when the pad
    /// asked for the save (so drawing meanwhile does not reach the file), or as it is now when the save
    /// was asked for elsewhere. Null when there is no such page. The snapshot is used up with page 9.
    /// </summary>
    public byte[] GetSaveBytes(int no)
    {
        if ((uint)no >= MEMO_MAX) return null;
        var bin = m_saveBytes?[no] ?? GetBufferBytes(no);
        if (no == MEMO_MAX - 1) m_saveBytes = null;
        return bin;
    }

    /// <summary>
    /// What the game scene writes as memo file <paramref name="no"/>, or null when that file needs no
    /// writing: the page as it was when the pad asked for the save if it had changed since last written
    /// (drawing meanwhile does not reach the file), or, for a save asked for elsewhere, the page as it is
    /// now if it changed. A page handed over counts as written. The snapshot is used up with page 9.
    /// </summary>
    public byte[] TakePageToWrite(int no)
    {
        if ((uint)no >= MEMO_MAX) return null;
        byte[] bin;
        if (m_saveBytes != null) bin = m_saveBytes[no];
        else if (m_unwritten[no]) { bin = GetBufferBytes(no); m_unwritten[no] = false; }
        else bin = null;
        if (no == MEMO_MAX - 1) m_saveBytes = null;
        return bin;
    }

    /// <summary>
    /// Memo file bytes read by the game scene for page <paramref name="no"/> (see <see cref="SetBufferBytes"/>):
    /// the page then agrees with its file and needs no writing.
    /// </summary>
    public bool SetLoadBytes(int no, byte[] data)
    {
        bool ok = SetBufferBytes(no, data);
        if ((uint)no < MEMO_MAX) m_unwritten[no] = false;
        return ok;
    }

    /// <summary>
    /// Stores the bytes of a memo file into page <paramref name="no"/> (colours from the file, alpha
    /// kept); a missing or short file leaves the page as it is (false). Call <see cref="SetBuffer"/>
    /// afterwards to show the current page.
    /// </summary>
    public bool SetBufferBytes(int no, byte[] data)
    {
        var page = Page(no);
        if (page == null) { Log.Warn($"memo: page {no} does not exist; its file is not loaded"); return false; }
        Touch(no);
        if (data == null) return false;
        // only a whole page gets pixels of its own
        if (data.Length >= (long)page.Length * MemoFile.BYTES_PER_PIXEL) page = GetBuffer(no);
        if (!MemoFile.BytesToPage(data, page))
        {
            Log.Warn($"memo: {MemoFile.GetFileName(no)} holds {data.Length} bytes, a page needs {page.Length * MemoFile.BYTES_PER_PIXEL}; page left blank");
            return false;
        }
        if (data.Length > page.Length * MemoFile.BYTES_PER_PIXEL)
            Log.Warn($"memo: {MemoFile.GetFileName(no)} holds {data.Length} bytes, more than a page; the rest is ignored");
        return true;
    }

    void MarkDirty(int x0, int y0, int x1, int y1)
    {
        if (m_dirtyX1 <= m_dirtyX0 || m_dirtyY1 <= m_dirtyY0)
        {
            m_dirtyX0 = x0; m_dirtyY0 = y0; m_dirtyX1 = x1; m_dirtyY1 = y1;
            return;
        }
        m_dirtyX0 = Math.Min(m_dirtyX0, x0); m_dirtyY0 = Math.Min(m_dirtyY0, y0);
        m_dirtyX1 = Math.Max(m_dirtyX1, x1); m_dirtyY1 = Math.Max(m_dirtyY1, y1);
    }

    /// <summary>Copies the changed part of the current page into the texture and uploads it once.</summary>
    public void UploadPage()
    {
        var page = Page(buffNo);
        var tex = m_drawTexture;
        if (page == null || tex == null) { m_dirtyX0 = m_dirtyX1 = 0; return; }
        int x0 = Math.Max(0, m_dirtyX0), x1 = Math.Min(m_width, m_dirtyX1);
        int y0 = Math.Max(0, m_dirtyY0), y1 = Math.Min(m_height, m_dirtyY1);
        var px = tex.Pixels;
        if (x0 == 0 && x1 == m_width && y1 > y0)
            page.AsSpan(y0 * m_width, (y1 - y0) * m_width).CopyTo(px.AsSpan(y0 * m_width));
        else
            for (int y = y0; y < y1 && x1 > x0; y++)
                page.AsSpan(y * m_width + x0, x1 - x0).CopyTo(px.AsSpan(y * m_width + x0));
        m_dirtyX0 = m_dirtyX1 = m_dirtyY0 = m_dirtyY1 = 0;
        // only the rows the stroke touched go up to the window's copy
        if (x1 > x0 && y1 > y0) tex.Apply(y0, y1); else tex.Apply();
    }

    // ---------- undo ----------

    /// <summary>Takes an undo snapshot of the current page.</summary>
    public void SetNextUndoClass()
    {
        var page = Page(buffNo);
        if (page == null || m_undoBuffer == null) return;
        int n = m_undoNum;
        UNDO_CLASS slot;
        if (n > UNDO_MAX - 1)
        {
            // every slot in use: the oldest goes, its array is reused for the newest
            var oldest = m_undoBuffer[0];
            for (int i = 0; i < UNDO_MAX - 1; i++) m_undoBuffer[i] = m_undoBuffer[i + 1];
            m_undoBuffer[UNDO_MAX - 1] = oldest;
            slot = oldest;
            m_undoNum = m_undoMax = UNDO_MAX;
        }
        else if (n < m_undoMax)
        {
            // redo steps are dropped
            m_undoMax = n + 1;
            slot = m_undoBuffer[Math.Max(0, n)];
            m_undoNum = Math.Max(0, n) + 1;
        }
        else
        {
            slot = m_undoBuffer[n];
            m_undoNum = n + 1;
            m_undoMax = m_undoNum;
        }
        Array.Copy(page, slot.Take(page.Length), page.Length);
        SetUndoButtons(true, false);
    }

    /// <summary>The pad closed: the undo history is kept, packed, until the pad is used again.</summary>
    public void PackUndo()
    {
        if (m_undoBuffer != null) foreach (var u in m_undoBuffer) u.Pack();
    }

    /// <summary>The pen colour as a page pixel: each component × 255 truncated, as the page files store it.</summary>
    public static Color32 PenPixel(Color c) => new(MemoFile.ToByte(c.r), MemoFile.ToByte(c.g), MemoFile.ToByte(c.b), MemoFile.ToByte(c.a));

    public void OnUndoButton()
    {
        if (m_undoNum <= 0 || m_undoBuffer == null) return;
        m_scene?.CursorSePlay();
        int n = m_undoNum;
        if (n >= m_undoMax)
        {
            // keep the newest state so that it can be redone
            SetNextUndoClass();
            n = m_undoNum - 1;
        }
        m_undoNum = n - 1;
        RestoreSlot(n - 1);
        SetUndoButtons(m_undoNum > 0, true);
    }

    public void OnRedoButton()
    {
        if (m_undoNum + 1 >= m_undoMax || m_undoBuffer == null) return;
        m_scene?.CursorSePlay();
        m_undoNum++;
        RestoreSlot(m_undoNum);
        SetUndoButtons(true, m_undoNum + 1 < m_undoMax);
    }

    void RestoreSlot(int slot)
    {
        var page = GetBuffer(buffNo);
        if (page == null || (uint)slot >= UNDO_MAX || !m_undoBuffer[slot].CopyTo(page)) return;
        SetBuffer();
    }

    // ---------- strokes ----------

    /// <summary>Design-area position (origin lower left) of an object's pivot.</summary>
    public static Vector2 ChangeGamePos(GameObject obj) => BrioTouch.ChangeGamePos(obj);

    /// <summary>Page pixel coordinates of a design-area position: one design unit is one page pixel, the surface's position is its centre.</summary>
    public Vector2 ChangeImagePos(Vector2 pos)
    {
        if (m_image != null) m_imagePos = ChangeGamePos(m_image.gameObject);
        return new Vector2(pos.X - m_imagePos.X + m_width / 2, pos.Y - m_imagePos.Y + m_height / 2);
    }

    /// <summary>The page pixel under a world position, truncated toward zero (and held within a sane range).</summary>
    public Vector2 WorldToPixel(Vector2 world)
    {
        // world to design area the way ChangeGamePos moves the surface, so the two offsets cancel
        var design = new Vector2(world.X + BrioTouch.m_screenWidth * 0.5f, world.Y + BrioTouch.m_screenHeight * 0.5f);
        var p = ChangeImagePos(design);
        return new Vector2(Whole(p.X), Whole(p.Y));
    }

    const float FAR = 1 << 20;
    static float Whole(float v) => float.IsNaN(v) ? -FAR : MathF.Truncate(Math.Clamp(v, -FAR, FAR));

    bool HintMode => m_bgNo == HINT_BG_NO && GlobalData.IsFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR);

    /// <summary>A press on the drawing surface at a world position: takes a snapshot and paints a dot there.</summary>
    public void OnPointerDownImage(int pointerId, Vector2 world)
    {
        // only the primary mouse button (-1), touches (0 and up) and the keys' and pad's pen draw
        if (m_touchFlag || (pointerId < -1 && pointerId != EventSystem.KeyPointerId)) return;
        if (m_buffer == null || m_phase != 0 || m_renderMemo != 0) return;
        SetNextUndoClass();
        m_touchId = pointerId;
        m_touchPos = WorldToPixel(world);
        PaintDot((int)m_touchPos.X, (int)m_touchPos.Y);
        UploadPage();
        m_touchFlag = true;
        m_pressFrame = World?.Clock.FrameCount ?? -1;
    }

    public override void Update()
    {
        StrokeStep();
        QuestionStep();
        RenderStep();
    }

    /// <summary>Follows the pointer of the stroke through every position it reported this frame, then uploads once.</summary>
    void StrokeStep()
    {
        if (!m_touchFlag) return;
        var w = World;
        bool pressedNow = w != null && w.Clock.FrameCount == m_pressFrame;
        MemoTouch.GetSamples(w, m_touchId, pressedNow, m_samples);
        bool down = MemoTouch.IsTouch(w, m_touchId);
        if (down && m_samples.Count == 0) m_samples.Add(MemoTouch.GetWorldPos(w, m_touchId));
        bool painted = false;
        foreach (var s in m_samples)
        {
            var q = WorldToPixel(s);
            if (q == m_touchPos) continue;
            Line((int)m_touchPos.X, (int)m_touchPos.Y, (int)q.X, (int)q.Y);
            m_touchPos = q;
            painted = true;
        }
        if (painted) UploadPage();
        if (!down) m_touchFlag = false;
    }

    void QuestionStep()
    {
        if (m_phase != 1 && m_phase != 20) return;
        int answer = m_scene?.GetWindowSelectButton() ?? 1;
        if (answer != 0 && answer != 1) return;
        if (answer == 0)
        {
            if (m_phase == 1)
            {
                SetNextUndoClass();
                var page = GetBuffer(buffNo);
                if (page != null && m_initBuffer != null) Array.Copy(m_initBuffer, page, page.Length);
                SetBuffer();
            }
            else if (m_buffer != null && m_renderCamera != null)
            {
                SetNextUndoClass();
                m_renderCamera.SetActive(true);
                m_renderMemo = 1;
            }
            else Log.Warn("memo: no pages or no room camera; nothing to copy");
        }
        m_phase = 0;
    }

    void RenderStep()
    {
        if (m_renderMemo == 1) { m_renderMemo = 2; return; }
        if (m_renderMemo != 2) return;
        CopyRoomPicture();
        m_renderCamera?.SetActive(false);
        m_renderMemo = 0;
    }

    /// <summary>
    /// The render target goes into the page texture with its lower left corner at pixel (0, 40); what
    /// does not fit on the page is cut off. The page then takes the texture's pixels.
    /// </summary>
    void CopyRoomPicture()
    {
        var page = GetBuffer(buffNo);
        var tex = m_drawTexture;
        if (page == null || tex == null || m_renderTexture == null) return;
        SetBuffer();   // the texture holds the whole page before part of it is replaced
        var src = RenderTextures.Read(World, m_renderTexture);
        int sw = m_renderTexture.width, sh = m_renderTexture.height;
        int cw = Math.Min(sw, m_width), ch = Math.Min(sh, m_height - RENDER_OFFSET_Y);
        var px = tex.Pixels;
        for (int y = 0; y < ch; y++)
            Array.Copy(src, y * sw, px, (y + RENDER_OFFSET_Y) * m_width, cw);
        Array.Copy(px, page, Math.Min(px.Length, page.Length));
        tex.Apply();
    }

    /// <summary>Paints a dot of the pen (the hint kind over room 5 once the game is cleared).</summary>
    void PaintDot(int cx, int cy)
    {
        if (HintMode) SetHintColorDot(cx, cy); else SetColorDot(cx, cy);
    }

    void Line(int sx, int sy, int ex, int ey)
    {
        if (HintMode) SetHintColorLine(sx, sy, ex, ey); else SetColorLine(sx, sy, ex, ey);
    }

    public void SetColorDot(int cx, int cy) => Dot(cx, cy, false);
    public void SetHintColorDot(int cx, int cy) => Dot(cx, cy, true);
    public void SetColorLine(int sx, int sy, int ex, int ey) => LineOf(sx, sy, ex, ey, false);
    public void SetHintColorLine(int sx, int sy, int ex, int ey) => LineOf(sx, sy, ex, ey, true);

    /// <summary>
    /// The pen square: side s = PEN_WIDTH[size], pixels cx − s div 2 ≤ x &lt; cx − s div 2 + s (and the
    /// same in y), clipped to the page. The hint kind takes the hint picture's pixel where its alpha is
    /// not 0 and the pen colour elsewhere.
    /// </summary>
    void Dot(int cx, int cy, bool hint)
    {
        var page = GetBuffer(buffNo);
        if (page == null) return;
        int s = PEN_WIDTH[Math.Clamp(m_setDot, 0, PEN_WIDTH.Length - 1)];
        long lx0 = (long)cx - s / 2, ly0 = (long)cy - s / 2;
        int x0 = (int)Math.Max(0, lx0), y0 = (int)Math.Max(0, ly0);
        int x1 = (int)Math.Min(m_width, lx0 + s), y1 = (int)Math.Min(m_height, ly0 + s);
        if (x0 >= x1 || y0 >= y1) return;
        var hb = hint ? HintBuffer : null;
        if (hb != null && hb.Length != page.Length) hb = null;
        Color32 col = PenPixel(m_setColor);
        for (int y = y0; y < y1; y++)
        {
            int row = y * m_width;
            for (int x = x0; x < x1; x++)
            {
                int k = row + x;
                page[k] = hb != null && hb[k].a != 0 ? hb[k] : col;
            }
        }
        MarkDirty(x0, y0, x1, y1);
    }

    /// <summary>
    /// A line of dots stepping one pixel along the longer axis from the end with the smaller coordinate
    /// on that axis (which gets no dot) to the other end (which does).
    /// </summary>
    void LineOf(int sx, int sy, int ex, int ey, bool hint)
    {
        long dx = Math.Abs((long)sx - ex), dy = Math.Abs((long)sy - ey);
        if (dx == 0 && dy == 0) return;
        if (dx < dy)
        {
            long x0, y0, x1;
            if (sy < ey) { x0 = sx; y0 = sy; x1 = ex; } else { x0 = ex; y0 = ey; x1 = sx; }
            for (long j = 1; j <= dy; j++) Dot((int)(x0 + (x1 - x0) * j / dy), (int)(y0 + j), hint);
        }
        else
        {
            long x0, y0, y1;
            if (sx < ex) { x0 = sx; y0 = sy; y1 = ey; } else { x0 = ex; y0 = ey; y1 = sy; }
            for (long i = 1; i <= dx; i++) Dot((int)(x0 + i), (int)(y0 + (y1 - y0) * i / dx), hint);
        }
    }
}
