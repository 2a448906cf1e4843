using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The bookkeeping of pictures kept from frame to frame: which keys have a texture, which are only being
/// watched, how many bytes are held. It decides; the renderer makes and frees the textures.
/// <para>
/// A key earns a picture once it has been drawn on <see cref="StableFrames"/> frames in a row, so
/// something that moves or fades (a new key every frame) is never made into one and nothing thrashes.
/// Pictures are held within <see cref="Budget"/> bytes: room is made by freeing the one drawn longest
/// ago, never one drawn on this frame or the one before (rather no picture than two fighting over the
/// room). A picture not drawn for <see cref="IdleFrames"/> frames is freed.
/// </para>
/// </summary>
public sealed class PictureCache<TKey> where TKey : struct, IEquatable<TKey>
{
    public struct Entry
    {
        public uint Texture;
        public int X, Y, W, H;
        /// <summary>The fraction of a pixel the picture was drawn at (pictures shown between pixels).</summary>
        public float FX, FY;
        public long Bytes;
        public int Last, Run;
    }

    public enum Verdict { Direct, Make, Draw }

    readonly Dictionary<TKey, Entry> m_entries = new();
    readonly Action<uint> m_free;
    int m_frame, m_made;

    public PictureCache(Action<uint> free) { m_free = free; }

    public long Budget = 6L << 20;
    public int StableFrames = 2, IdleFrames = 600, MakesPerFrame = 24;
    /// <summary>Bytes held by pictures now.</summary>
    public long Bytes { get; private set; }
    public int Pictures { get; private set; }
    /// <summary>Keys watched or pictured.</summary>
    public int Count => m_entries.Count;

    /// <summary>Starts a frame; now and then drops keys not drawn lately.</summary>
    public void NextFrame()
    {
        m_frame++;
        m_made = 0;
        Unsettled = false;
        if (m_frame % 32 == 0) Sweep();
    }

    /// <summary>
    /// In the frame begun last, some key was drawn directly that would get its picture if the same
    /// frame came again (seen for the first time, not yet seen on enough frames in a row, or past the
    /// pictures made in one frame): the same frame would look a little different (a level or two at
    /// edges) drawn once more. A key left without a picture because the budget is full is not counted.
    /// </summary>
    public bool Unsettled { get; private set; }

    /// <summary>
    /// The frame begun last was shown <paramref name="n"/> more times without being drawn (nothing on
    /// screen changed): its keys count as drawn on those frames, and the frames count towards freeing
    /// what has not been drawn for a while, as if each had been drawn.
    /// </summary>
    public void Repeat(int n)
    {
        if (n <= 0) return;
        int last = m_frame;
        foreach (var (k, v) in m_entries)
        {
            if (v.Last != last) continue;
            ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(m_entries, k);
            slot.Last = last + n;
            slot.Run += n;
        }
        m_frame += n;
        if (last / 32 != m_frame / 32) Sweep();
    }

    /// <summary>Frames begun (skipped frames counted by <see cref="Repeat"/>): the same count whether every frame is drawn or only those that changed.</summary>
    public int Frame => m_frame;

    /// <summary>Whether the key is watched or pictured.</summary>
    public bool Contains(in TKey key) => m_entries.ContainsKey(key);

    /// <summary>
    /// A key drawn now that is to get no picture (art turning to a new place every time it changes,
    /// as a clock's hand): remembered as drawn, so that a return to it is seen, but never making the
    /// frame unsettled.
    /// </summary>
    public void Note(in TKey key)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(m_entries, key, out bool seen);
        if (!seen) { slot.Last = m_frame; slot.Run = 1; return; }
        if (slot.Last != m_frame) { slot.Run = slot.Last == m_frame - 1 ? slot.Run + 1 : 1; slot.Last = m_frame; }
    }

    /// <summary>
    /// A key drawn now, with the size its picture would have. Draw: its picture is <paramref name="e"/>.
    /// Make: the caller draws the picture and hands it to <see cref="Store"/>. Direct: draw it as usual.
    /// </summary>
    public Verdict Look(in TKey key, int w, int h, out Entry e)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(m_entries, key, out bool seen);
        if (!seen) { slot.Last = m_frame; slot.Run = 1; e = slot; Unsettled = true; return Verdict.Direct; }
        if (slot.Last != m_frame) { slot.Run = slot.Last == m_frame - 1 ? slot.Run + 1 : 1; slot.Last = m_frame; }
        e = slot;
        if (slot.Texture != 0) return Verdict.Draw;
        if (slot.Run < StableFrames || m_made >= MakesPerFrame) { Unsettled = true; return Verdict.Direct; }
        return MakeRoom((long)w * h * 4) ? Verdict.Make : Verdict.Direct;
    }

    /// <summary>
    /// A key drawn this frame by way of a picture that holds it (the screen's still part as one
    /// picture): counted as drawn, as <see cref="Look"/> would count it, without a verdict.
    /// </summary>
    public void Touch(in TKey key)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(m_entries, key);
        if (Unsafe.IsNullRef(ref slot) || slot.Last == m_frame) return;
        slot.Run = slot.Last == m_frame - 1 ? slot.Run + 1 : 1;
        slot.Last = m_frame;
    }

    /// <summary>The picture made for a key after <see cref="Look"/> said Make.</summary>
    public void Store(in TKey key, uint texture, int x, int y, int w, int h, float fx = 0, float fy = 0)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(m_entries, key);
        if (Unsafe.IsNullRef(ref slot) || texture == 0) { if (texture != 0) m_free(texture); return; }
        if (slot.Texture != 0) Drop(ref slot);
        slot.Texture = texture; slot.X = x; slot.Y = y; slot.W = w; slot.H = h; slot.FX = fx; slot.FY = fy;
        slot.Bytes = (long)w * h * 4;
        Bytes += slot.Bytes;
        Pictures++;
        m_made++;
    }

    bool MakeRoom(long bytes)
    {
        if (bytes > Budget) return false;
        while (Bytes + bytes > Budget)
        {
            TKey oldest = default; int oldestFrame = int.MaxValue; bool found = false;
            foreach (var (k, v) in m_entries)
                if (v.Texture != 0 && v.Last < m_frame - 1 && v.Last < oldestFrame) { oldest = k; oldestFrame = v.Last; found = true; }
            if (!found) return false;
            Drop(ref CollectionsMarshal.GetValueRefOrNullRef(m_entries, oldest));
        }
        return true;
    }

    void Drop(ref Entry e)
    {
        m_free(e.Texture);
        Bytes -= e.Bytes;
        Pictures--;
        e.Texture = 0; e.Bytes = 0;
    }

    void Sweep()
    {
        // removing while walking a Dictionary is allowed (it does not move the other entries)
        foreach (var (k, v) in m_entries)
        {
            if (v.Texture == 0 ? v.Last < m_frame - StableFrames : v.Last < m_frame - IdleFrames)
            {
                if (v.Texture != 0) Drop(ref CollectionsMarshal.GetValueRefOrNullRef(m_entries, k));
                m_entries.Remove(k);
            }
        }
    }

    public string Describe() => $"{Pictures} pictures, {Bytes / 1048576.0:0.0} of {Budget / 1048576.0:0.0} MB, {Count} keys";

    /// <summary>Frees every picture and forgets every key (the window was resized or is closing).</summary>
    public void Clear()
    {
        foreach (var (_, v) in m_entries) if (v.Texture != 0) m_free(v.Texture);
        m_entries.Clear();
        Bytes = 0; Pictures = 0;
    }
}
