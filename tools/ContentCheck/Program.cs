using Engine;
using FourKeys;
using static FourKeys.GlobalData;

// ContentCheck [CONTENT_DIR]
// Checks the game's content without a window: every scene and template for values written at
// what they would be anyway, then the game scene, loaded headless, for what the rooms rely on (and
// for the faults its loading logs), and every text in English and Japanese against the box that
// shows it, measured with the real font. Prints one line per problem; exits 1 when there is any.
// The tests run the same checks (tests/FourKeys.Tests/Rooms/ContentCheckTests.cs).
var root = args.Length > 0 ? Path.GetFullPath(args[0]) : Assets.FindContentRoot();
if (!Directory.Exists(root)) { Console.Error.WriteLine($"ContentCheck: no content folder {root}"); return 2; }
Log.Quiet = true;
var logged = new List<string>();
Log.LineWritten += l => { if (l.StartsWith("[error]")) lock (logged) logged.Add(l); };

AppServices.DataFolder = Path.Combine(Path.GetTempPath(), "contentcheck-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(AppServices.DataFolder);
var problems = new List<string>();
try
{
    var world = new World(root);
    problems.AddRange(DefaultValueCheck.Check(world.Assets).Select(f => f.ToString()));
    SetStringTable(BrioJsonFile.FromText(world.Assets.ReadTextFile("string", AssetKind.Text, out _), "string"));
    SetSaveData(new SaveData());
    var op = world.LoadSceneAsync("GameMainScene");
    world.Frame(1f / 60);
    var game = world.FindComponent<GameMainScene>();
    if (!op.isDone || op.Failed || game == null) problems.Add("the game scene does not load");
    else problems.AddRange(RoomContentCheck.Check(game.m_quiz));
    // every text of the string table against the box that shows it, with the real font
    var fonts = new Engine.RaylibBackend.RaylibFonts();
    problems.AddRange(TextFitCheck.Check(world, fonts));
    problems.AddRange(TextFitCheck.CheckShown(root, fonts));
    // faults the loading logged (a bad line, a reference that does not resolve, a missing template)
    lock (logged) problems.AddRange(logged.Where(l => l.Contains(root)).Select(l => l["[error] ".Length..]));
}
finally { try { Directory.Delete(AppServices.DataFolder, true); } catch { } }

foreach (var p in problems) Console.WriteLine(p);
Console.Error.WriteLine($"ContentCheck: {root}: {(problems.Count == 0 ? "no problems" : $"{problems.Count} problem(s)")}");
return problems.Count == 0 ? 0 : 1;
