using FourKeys;

// SaveMaker FILE [room=N] [skip] [FLAG ...]
// Writes a save record ("save.bin") with the given room, the story-skip setting and the named
// progress flags (FLAG_ID names with or without their FLAG_ID_ prefix, or flag numbers), so that
// an autoplay script can start from any point of the game.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveMaker FILE [room=N] [skip] [FLAG ...]");
    return 2;
}
var data = new SaveData();
foreach (var a in args.Skip(1))
{
    if (a.StartsWith("room="))
    {
        if (!int.TryParse(a[5..], out data.bgNo) || data.bgNo < 1) { Console.Error.WriteLine($"SaveMaker: bad room '{a}'"); return 2; }
        continue;
    }
    if (a == "skip") { data.scriptSkip = true; continue; }
    int flag = AutoplayGame.ParseFlag(a);
    if (flag < 0) { Console.Error.WriteLine($"SaveMaker: '{a}' is not a flag"); return 2; }
    BrioMain.SetBitArray(data.flag, flag);
}
try
{
    var path = Path.GetFullPath(args[0]);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path + ".tmp", SaveData.SaveDataToByte(data));
    File.Move(path + ".tmp", path, true);
}
catch (Exception e)
{
    Console.Error.WriteLine($"SaveMaker: cannot write {args[0]}: {e.Message}");
    return 1;
}
return 0;
