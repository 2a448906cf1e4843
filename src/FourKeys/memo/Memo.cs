using Engine;

namespace FourKeys;

/// <summary>
/// The memo pad, as far as the game scene needs it now: ten pages of W × H pixels held in the
/// memo file form (3 bytes a pixel: red, green, blue; rows bottom first), read from and written to
/// "memo0.bin" .. "memo9.bin" by the game scene. Drawing, undo and the pad's screen come with the
/// memo pad itself.
/// </summary>
public class Memo : Component
{
    public const int MEMO_MAX = 10;

    /// <summary>Page size in pixels (the drawing surface's size).</summary>
    public int m_width = 500, m_height = 700;
    /// <summary>The pad's panel, shown while it is open.</summary>
    public GameObject m_bg;
    public GameMainScene m_scene;
    public int buffNo;
    public int m_bgNo;

    byte[][] m_pages;

    public int PageBytes => Math.Max(0, m_width) * Math.Max(0, m_height) * 3;

    byte[][] Pages
    {
        get
        {
            if (m_pages == null)
            {
                m_pages = new byte[MEMO_MAX][];
                for (int i = 0; i < MEMO_MAX; i++) m_pages[i] = BlankPage();
            }
            return m_pages;
        }
    }

    byte[] BlankPage()
    {
        var p = new byte[PageBytes];
        Array.Fill(p, (byte)255);
        return p;
    }

    static bool ValidPage(int no) => no >= 0 && no < MEMO_MAX;

    /// <summary>Page <paramref name="no"/> in the memo file form, copied now (null for a page that does not exist).</summary>
    public byte[] GetSaveBytes(int no) => ValidPage(no) ? (byte[])Pages[no].Clone() : null;

    /// <summary>Takes a memo file's bytes into page <paramref name="no"/>; a file shorter than a page is ignored (false).</summary>
    public bool SetLoadBytes(int no, byte[] data)
    {
        if (!ValidPage(no) || data == null) return false;
        if (data.Length < PageBytes)
        {
            Log.Warn($"memo: page {no} file holds {data.Length} bytes, fewer than a page ({PageBytes}); page left blank");
            return false;
        }
        Array.Copy(data, Pages[no], PageBytes);
        return true;
    }

    /// <summary>Shows the current page.</summary>
    public void SetBuffer() { }

    /// <summary>Opens the pad over room <paramref name="bgNo"/>.</summary>
    public void MemoStart(int bgNo)
    {
        m_bgNo = bgNo;
        m_bg?.SetActive(true);
    }

    /// <summary>Closes the pad and saves its pages.</summary>
    public void MemoClose()
    {
        m_scene?.StartMemoSave();
        m_scene?.CancelSePlay();
        m_bg?.SetActive(false);
    }
}
