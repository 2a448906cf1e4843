using Engine;
using HouseProver;

// HouseProver [--content DIR] [--house docs/house.md]: proves the main and the bonus game of the
// content; prints an account of every failure and exits 1 when there is one. --model first prints
// the model read from the game (every link, action, lock, door and clue of both passes).
string content = null, house = null;
bool dump = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--house" && i + 1 < args.Length) house = args[++i];
    else if (args[i] == "--model") dump = true;
    else { Console.Error.WriteLine("usage: HouseProver [--content DIR] [--house FILE] [--model]"); return 2; }
}
content ??= Assets.FindContentRoot();
house ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content)), "docs", "house.md");
if (!File.Exists(house)) { Console.Error.WriteLine($"HouseProver: no clue table at {house} (use --house)"); return 2; }
Log.Quiet = true;
var (main, bonus) = RealHouse.Build(content, house);
if (dump) { Console.Write(main.Describe()); Console.Write(bonus.Describe()); }
var (r1, r2) = Prover.ProveGame(main, bonus);
Console.Write(r1);
Console.Write(r2);
return r1.Ok && r2.Ok ? 0 : 1;
