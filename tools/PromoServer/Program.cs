using PromoServer;

// The promotion server stand-in. Usage:
//   PromoServer [--urls http://127.0.0.1:PORT] [--faults LIST] [--ready-file PATH]
// --urls follows the ASP.NET Core convention (port 0 picks a free port); --ready-file receives the
// banner base address once the server listens, so a script can wait for it and hand it to the game.
string faultList = null, readyFile = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--faults" && i + 1 < args.Length) faultList = args[++i];
    else if (args[i] == "--ready-file" && i + 1 < args.Length) readyFile = args[++i];
    else if (args[i] is "--help" or "-h")
    {
        Console.WriteLine("PromoServer [--urls http://127.0.0.1:PORT] [--faults LIST] [--ready-file PATH]");
        Console.WriteLine("faults: banner-status=N, banner-delay=MS, banner-cut, image-status=N, image-delay=MS, image-cut, image-junk, image-huge, banner-body=TEXT (last)");
        return 0;
    }
    else rest.Add(args[i]);
}
var faults = PromoFaults.Parse(faultList, out var faultError);
if (faultError != null) { Console.Error.WriteLine($"PromoServer: {faultError}"); return 2; }

await using var server = PromoServerApp.Create(rest.ToArray(), faults);
try { await server.StartAsync(); }
catch (Exception e) { Console.Error.WriteLine($"PromoServer: cannot listen: {e.Message}"); return 1; }
if (readyFile != null)
{
    var tmp = readyFile + ".tmp";
    File.WriteAllText(tmp, server.BaseUrl + "\n");
    File.Move(tmp, readyFile, overwrite: true);
}
await server.App.WaitForShutdownAsync();
return 0;
