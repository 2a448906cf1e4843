using System.Reflection;

namespace FourKeys;

/// <summary>
/// The game's version, as the project file gives it (Version): printed by --version, shown in the
/// credits, written into every package's name and metadata.
/// </summary>
public static class GameVersion
{
    /// <summary>"1.0.0": the informational version without any build suffix.</summary>
    public static string Text { get; } = Read();

    static string Read()
    {
        var asm = typeof(GameVersion).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) v = asm.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
