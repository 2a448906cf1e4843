using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What kind of thing sits at a path: a plain file, or a folder, a named pipe, a device, a socket
/// (read whole, those would block or never end). Low enough for the clock's time zone check and the
/// file services alike (<c>AppServices.IsPlainFile</c>).
/// </summary>
public static class FileKind
{
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFIFO = 0x1000, S_IFSOCK = 0xC000;

    // The runtime's own stat (it ships with every .NET install on Linux and macOS). Its record
    // starts with two 32-bit fields, flags and mode, whatever the processor; the buffer is larger
    // than the record so that a longer one in a later runtime still fits.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    static bool s_statMissing;

    /// <summary>Whether paths are looked at before they are opened (tests turn it off to reach a read's time limit).</summary>
    public static bool Check = true;

    /// <summary>Whether a plain file is at the path (following links); else <paramref name="kind"/> says what is there ("missing", "a named pipe", ...).</summary>
    public static bool IsPlainFile(string path, out string kind)
    {
        kind = DescribeNonFile(path);
        return kind == null;
    }

    /// <summary>
    /// Null for a plain file (or when the kind cannot be told here), "missing" when nothing is there,
    /// else what is there in words ("a named pipe", "a device", ...). Follows symbolic links.
    /// </summary>
    public static string DescribeNonFile(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) return "missing";
        if (OperatingSystem.IsWindows() || s_statMissing || !Check) return null;
        try
        {
            var status = new byte[512];
            if (NativeStat(path, status) != 0) return null;   // gone meanwhile: the open will tell
            int mode = BitConverter.ToInt32(status, 4) & S_IFMT;
            return mode switch
            {
                S_IFREG => null,
                S_IFDIR => "a folder",
                S_IFIFO => "a named pipe",
                S_IFCHR or S_IFBLK => "a device",
                S_IFSOCK => "a socket",
                _ => $"a file of kind {mode >> 12}",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another runtime: the time limit and the size limit still hold every read
            s_statMissing = true;
            return null;
        }
    }
}
