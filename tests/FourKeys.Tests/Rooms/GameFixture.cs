using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The real game scene loaded headless into a fresh world, with a data folder of its own. Frames
/// run at 1/8 s unless a test asks otherwise, so timings add up exactly.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly World World;
    public readonly string DataDir;
    public GameMainScene Game;
    public readonly List<string> Errors = new();
    readonly Action<string> m_listener;

    public const float Dt = 0.125f;

    public GameFixture(Action<SaveData> record = null, bool start = true)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "fk-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppServices.DataFolder = DataDir;
        m_listener = l => { if (l.StartsWith("[error]")) lock (Errors) Errors.Add(l); };
        Log.LineWritten += m_listener;
        World = new World(Assets.FindContentRoot());
        StoryAssets.AddGeneratedRoot(World);
        FourKeys.Tests.State.GlobalStateCollection.ResetState();
        SetStringTable(BrioJsonFile.FromText(World.Assets.ReadTextFile("string", AssetKind.Text, out _), "string"));
        var data = new SaveData();
        record?.Invoke(data);
        SetSaveData(data);
        if (start) Load();
    }

    public void Load()
    {
        var op = World.LoadSceneAsync("GameMainScene");
        World.Frame(Dt);
        Assert.True(op.isDone && !op.Failed, "the game scene loads");
        Game = World.FindComponent<GameMainScene>();
        Assert.NotNull(Game);
    }

    /// <summary>Runs frames until the scene plays (phase 100) or the limit is reached.</summary>
    public void RunUntilPlay(int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames && Game.m_phase != GameMainScene.Phase.Play; i++) Frame(Dt);
        Assert.Equal(GameMainScene.Phase.Play, Game.m_phase);
    }

    public void Frames(int n, float dt = Dt) { for (int i = 0; i < n; i++) Frame(dt); }

    /// <summary>One frame; the scene's file operation then gets time to finish, so runs do not depend on thread timing.</summary>
    public void Frame(float dt = Dt)
    {
        World.Frame(dt);
        var file = Game?.m_file;
        if (file != null && file != m_seenFile)
        {
            m_seenFile = file;
            if (!file.m_isRead && Path.GetFileName(file.m_path) == GLOBAL_DATA_CONST.SAVE_DATA_FILE_NAME) RecordWrites++;
        }
        file?.m_task?.Wait(5000);
    }

    BrioFile m_seenFile;

    /// <summary>Writes of the game record the scene has started in the frames run by this fixture.</summary>
    public int RecordWrites { get; private set; }

    /// <summary>A save of the game record waits in the scene's queue, or one has started since the count was <paramref name="writesBefore"/>.</summary>
    public bool RecordSaveAsked(int writesBefore) => Game.m_saveGameData || RecordWrites > writesBefore;

    public QuizData Quiz => Game.m_quiz;
    public ItemList Bar => Game.m_itemList;
    public DetailWindow Window => Game.m_detailWindow;

    public void Dispose()
    {
        Log.LineWritten -= m_listener;
        SaveStore.FlushSaves(5000);
        try { Directory.Delete(DataDir, true); } catch { }
    }
}
