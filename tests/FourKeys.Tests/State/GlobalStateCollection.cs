using Engine;

namespace FourKeys.Tests.State;

/// <summary>
/// Tests that change the shared game state (the record, the string tables, the language, the data
/// folder) run in this collection, one at a time and apart from the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class GlobalStateCollection
{
    public const string Name = "GlobalState";

    /// <summary>A fresh record, no tables, English as the device language, no override.</summary>
    public static void ResetState()
    {
        GlobalData.g_saveData = new SaveData();
        GlobalData.ClearStringTables();
        BrioLanguage.g_lang = (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN;
        BrioLanguage.g_changeLang = -1;
        PlayerSettings.Reset();
    }
}

/// <summary>A temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fourkeys-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() { Directory.CreateDirectory(Path); }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch { } }
}
