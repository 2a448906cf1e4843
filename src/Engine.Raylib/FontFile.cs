using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The bytes of the font file the rasteriser reads. A single-face file is mapped from disk rather than
/// read into an array: the rasteriser touches only the tables and the outlines of the glyphs it is
/// asked for, so of a 6 MB Japanese font only those pages are ever in memory, and they are the system's
/// file cache (clean, shared, dropped under pressure) rather than 6 MB of our heap for the whole run.
/// A face taken out of a collection is an array of its own. Pins like an array:
/// <c>fixed (byte* p = file)</c>.
/// </summary>
public sealed unsafe class FontFile
{
    readonly byte[] m_bytes;
    readonly MemoryMappedFile m_map;
    readonly MemoryMappedViewAccessor m_view;
    readonly byte* m_ptr;

    public int Length { get; }
    /// <summary>True when the bytes are the file mapped from disk (not a copy in our heap).</summary>
    public bool Mapped => m_map != null;

    public FontFile(byte[] bytes)
    {
        m_bytes = bytes ?? Array.Empty<byte>();
        Length = m_bytes.Length;
    }

    FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, byte* ptr, int length)
    {
        m_map = map; m_view = view; m_ptr = ptr; Length = length;
    }

    public ReadOnlySpan<byte> Span => m_bytes ?? new ReadOnlySpan<byte>(m_ptr, Length);

    public ref readonly byte GetPinnableReference() => ref MemoryMarshal.GetReference(Span);

    /// <summary>The file mapped read-only; null (the caller reads it instead) when it cannot be mapped.</summary>
    public static FontFile Map(string path)
    {
        MemoryMappedFile map = null;
        MemoryMappedViewAccessor view = null;
        try
        {
            if (!AppServices.IsPlainFile(path, out _)) return null;
            long length = new FileInfo(path).Length;
            if (length <= 0 || length > FontLocator.MaxFontBytes) return null;
            map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            // the mapping lives as long as the process draws text: the handle is never released
            return new FontFile(map, view, p + view.PointerOffset, (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            view?.Dispose();
            map?.Dispose();
            Log.Info($"fonts: {path} could not be mapped ({e.Message}); it is read instead");
            return null;
        }
    }
}
