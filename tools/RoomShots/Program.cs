using Engine;
using Engine.RaylibBackend;
using FourKeys;
using static FourKeys.GlobalData;

// RoomShots OUTDIR [--bonus] [--see-through] [--ja] ROOM[:FLAG,FLAG...] ...
// Opens the game scene in a window, shows each room in turn (after setting the flags given with
// it; they stay set for the rooms after it), saves one PNG per room and a contact sheet of all of
// them at half size. --see-through draws the left, right and back arrows faintly, to check that
// nothing of the room lies under them. --ja shows the game's texts in Japanese. Needs a display: run under Xvfb on a machine without one.
if (args.Length < 2) { Console.Error.WriteLine("usage: RoomShots OUTDIR [--bonus] [--see-through] [--ja] ROOM[:FLAG,FLAG...] ..."); return 2; }
var outDir = Path.GetFullPath(args[0]);
bool bonus = args.Contains("--bonus");
bool seeThrough = args.Contains("--see-through");
bool japanese = args.Contains("--ja");
var shotQueue = new Queue<string>(args.Skip(1).Where(a => a != "--bonus" && a != "--see-through" && a != "--ja"));
if (japanese) BrioLanguage.g_lang = (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA;
Directory.CreateDirectory(outDir);
if (!RaylibHost.HasDisplay()) { Console.Error.WriteLine("RoomShots: no display (run under Xvfb)"); return 2; }

AppServices.DataFolder = Path.Combine(Path.GetTempPath(), "roomshots-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(AppServices.DataFolder);
var backend = new RaylibBackend();
var world = new World(Assets.FindContentRoot(), backend);
SetStringTable(BrioJsonFile.FromText(world.Assets.ReadTextFile("string", AssetKind.Text, out _), "string"));
var data = new SaveData();
BrioMain.SetBitArray(data.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);
if (bonus)
{
    // the bonus look as play leaves it: the house as a played-through main game leaves it (every
    // lock solved, drawer opened, item used and story seen), the game cleared, the bonus opening seen
    foreach (var f in AfterMainGame) BrioMain.SetBitArray(data.flag, AutoplayGame.ParseFlag(f));
    BrioMain.SetBitArray(data.flag, (int)FLAG_ID.FLAG_ID_CLEAR);
    BrioMain.SetBitArray(data.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_SP_001);
}
SetSaveData(data);
var host = world.CreateScene("Host");
var cam = new GameObject("Camera");
host.AddRoot(cam);
cam.AddComponent<Camera>().backgroundColor = Color.black;
world.LoadSceneAsync("GameMainScene");

var shots = new List<string>();
string pending = null; int wait = 0; bool writing = false; int failures = 0;
world.AfterUpdate += () =>
{
    var game = world.FindComponent<GameMainScene>();
    if (game == null || game.m_phase != GameMainScene.Phase.Play || writing) return;
    if (pending != null)
    {
        if (--wait > 0) return;
        writing = true;
        var path = pending; pending = null;
        backend.RequestScreenshot(path, ok => { writing = false; if (ok) shots.Add(path); else failures++; });
        return;
    }
    if (shotQueue.Count == 0) { world.RequestQuit(0); return; }
    var shot = shotQueue.Dequeue().Split(':');
    if (!int.TryParse(shot[0], out int room) || !game.IsValidRoom(room)) { Console.Error.WriteLine($"RoomShots: no room '{shot[0]}'"); failures++; return; }
    if (shot.Length > 1)
        foreach (var f in shot[1].Split(','))
        {
            int no = AutoplayGame.ParseFlag(f);
            if (no < 0) Console.Error.WriteLine($"RoomShots: '{f}' is not a flag"); else SetFlag(no);
        }
    // a room whose entry starts a story scene is shown as play leaves it, after the scene
    if (StoryTable.OnEntering(room) is { } story) SetFlag(story.EndFlag);
    game.ChangeBG(room);
    if (seeThrough)
        foreach (var arrow in new[] { game.m_leftButton, game.m_rightButton, game.m_backButton })
            if (arrow?.GetComponent<Image>() is Image img) img.color = new Color(img.color.r, img.color.g, img.color.b, 0.3f);
    pending = Path.Combine(outDir, $"{(bonus ? "bonus" : "main")}{(japanese ? "-ja" : "")}-room{room:000}{(shot.Length > 1 ? "-" + shots.Count : "")}.png");
    wait = 30;   // animations and fades settle
};
int rc = RaylibHost.Run(world, new HostOptions { Width = 540, Height = 960 });
if (shots.Count > 0) WriteSheet(shots, Path.Combine(outDir, bonus ? "contact-bonus.png" : "contact-main.png"));
return rc != 0 ? rc : failures > 0 ? 1 : 0;

// A grid of the shots at half size, six to a row.
static void WriteSheet(List<string> files, string path)
{
    const int cols = 6, gap = 6;
    var pics = new List<(int w, int h, Color32[] px)>();
    foreach (var f in files)
        if (Png.TryDecode(File.ReadAllBytes(f), out int w, out int h, out var px, out _)) pics.Add((w, h, px));
    if (pics.Count == 0) return;
    int cw = pics[0].w / 2, ch = pics[0].h / 2, rows = (pics.Count + cols - 1) / cols;
    int W = cols * (cw + gap) + gap, H = rows * (ch + gap) + gap;
    var sheet = new Color32[W * H];
    Array.Fill(sheet, new Color32(34, 34, 34, 255));
    for (int i = 0; i < pics.Count; i++)
    {
        var (w, h, px) = pics[i];
        int ox = gap + (i % cols) * (cw + gap), oy = gap + (rows - 1 - i / cols) * (ch + gap);
        for (int y = 0; y < ch && y * 2 + 1 < h; y++)
            for (int x = 0; x < cw && x * 2 + 1 < w; x++)
                sheet[(oy + y) * W + ox + x] = px[(y * 2) * w + x * 2];
    }
    File.WriteAllBytes(path, Png.Encode(W, H, sheet, bottomUp: true));
    Console.WriteLine($"RoomShots: {files.Count} rooms, contact sheet {path}");
}

// The flags a main game played to its end leaves set (before the clear): what the bonus game starts from.
static partial class Program
{
    public static readonly string[] AfterMainGame = { "SCRIPT_001", "BG018_CLEAR", "BG017_OPEN_LEFT", "BG017_ITEM_LEFT", "BG019_CLEAR", "BG017_OPEN_CENTER_LEFT", "BG017_ITEM_CENTER_LEFT", "BG023_ITEM1", "BG023_ITEM2", "BG020_CLEAR", "BG017_OPEN_CENTER_RIGHT", "BG017_ITEM_CENTER_RIGHT", "BG028_SET_ITEM", "BG030_CLEAR", "BG029_OPEN_LEFT", "BG029_ITEM_LEFT", "BG008_SET_ITEM", "BG003_CLEAR", "BG039_CLEAR", "BG038_CLEAR", "BG038_SET_LIGHT", "BG005_CLEAR", "BG004_OPEN_LEFT", "BG004_ITEM_LEFT", "BG014_SET_ITEM", "BG031_CLEAR", "BG029_OPEN_CENTER", "BG029_ITEM_CENTER", "BG053_SET_ITEM", "BG052_CLEAR", "BG050_CLEAR", "BG048_OPEN_LEFT", "BG048_ITEM_LEFT", "BG051_CLEAR", "BG048_OPEN_RIGHT", "BG048_ITEM_RIGHT", "BG022_SET_ITEM1", "BG022_SET_ITEM2", "BG022_CLEAR", "BG032_CLEAR", "BG029_OPEN_RIGHT", "BG029_ITEM_RIGHT", "BG047_SET_ITEM", "BG046_CLEAR", "BG058_CLEAR", "BG055_OPEN_LEFT_UP", "BG057_CLEAR", "BG055_OPEN_RIGHT", "BG055_ITEM_RIGHT", "BG056_CLEAR", "BG055_OPEN_LEFT_DOWN", "BG055_ITEM_LEFT_DOWN", "BG045_SET_ITEM1", "BG045_SET_ITEM2", "BG006_CLEAR", "BG004_OPEN_RIGHT", "BG004_ITEM_RIGHT", "BG009_SET_ITEM", "BG021_CLEAR", "BG017_OPEN_RIGHT", "BG017_ITEM_RIGHT", "BG037_SET_ITEM", "BG036_CLEAR", "SCRIPT_002", "SCRIPT_003", "SCRIPT_004" };
}
