using Engine;
using FourKeys;
using static FourKeys.GlobalData;

// ContentCheck [--fix] [CONTENT_DIR]
// Checks the game's content without a window: every scene and template for values written at
// what they would be anyway and for bindings that name no handler, then the game scene, loaded headless, for what the rooms rely on (and
// for the faults its loading logs), and every text against the box that
// shows it, measured with the real font, in every language the game ships: empty cells of a
// language marked translated, characters no font face draws, story names and choices that run
// out of their boxes. Prints one line per problem; exits 1 when there is any.
// --fix first deletes the object properties (pos=, size=, active= ...) written at what they would
// be anyway from the files, then checks what is left.
// The tests run the same checks (tests/FourKeys.Tests/Rooms/ContentCheckTests.cs).
bool fix = args.Contains("--fix");
var rest = args.Where(a => a != "--fix").ToArray();
var root = rest.Length > 0 ? Path.GetFullPath(rest[0]) : Assets.FindContentRoot();
if (!Directory.Exists(root)) { Console.Error.WriteLine($"ContentCheck: no content folder {root}"); return 2; }
Log.Quiet = true;
if (fix)
{
    // a deletion can make another (an instance's size left out lets its template's root be judged
    // by its parent), so repeat until nothing is left to delete
    for (int pass = 0, n; pass < 8 && (n = DefaultValueCheck.Fix(new World(root).Assets)) > 0; pass++)
        Console.Error.WriteLine($"ContentCheck: left out {n} propert{(n == 1 ? "y" : "ies")}");
}
var logged = new List<string>();
Log.LineWritten += l => { if (l.StartsWith("[error]")) lock (logged) logged.Add(l); };

AppServices.DataFolder = Path.Combine(Path.GetTempPath(), "contentcheck-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(AppServices.DataFolder);
var problems = new List<string>();
try
{
    var world = new World(root);
    problems.AddRange(DefaultValueCheck.Check(world.Assets).Select(f => f.ToString()));
    problems.AddRange(BindingCheck.Check(world.Assets));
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
    problems.AddRange(TextFitCheck.CheckJapaneseSpacing(root));
    // every cell of every shipped language, every character in the font, the story window's boxes
    var stories = TextFitCheck.StoryTables(Path.Combine(AppContext.BaseDirectory, StoryAssets.GeneratedFolder));
    if (stories.Count == 0) problems.Add("story: no compiled story scenes beside the checker");
    problems.AddRange(TextFitCheck.CheckEveryLanguage(world, fonts, stories));
    // faults the loading logged (a bad line, a reference that does not resolve, a missing template)
    lock (logged) problems.AddRange(logged.Where(l => l.Contains(root)).Select(l => l["[error] ".Length..]));
}
finally { try { Directory.Delete(AppServices.DataFolder, true); } catch { } }

foreach (var p in problems) Console.WriteLine(p);
Console.Error.WriteLine($"ContentCheck: {root}: {(problems.Count == 0 ? "no problems" : $"{problems.Count} problem(s)")}");
return problems.Count == 0 ? 0 : 1;
