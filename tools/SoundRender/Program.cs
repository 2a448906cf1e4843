using FourKeys.SoundRender;

// SoundRender [OUTDIR] [--content DIR]
// Renders every effect and music track of the game with the game's own synthesis to OUTDIR/NAME.wav
// (default: sound-render/) and prints a table of each: length, peak and RMS level, dominant
// frequency, and for looping tracks how smoothly the end joins the start (1 or less: no click).
string outDir = "sound-render", content = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] is "--help" or "-h") { Console.WriteLine("usage: SoundRender [OUTDIR] [--content DIR]"); return 0; }
    else if (args[i].StartsWith('-')) { Console.Error.WriteLine($"SoundRender: unknown option {args[i]}"); return 2; }
    else outDir = args[i];
}
List<RenderedSound> sounds;
try { sounds = SoundCatalogue.Render(outDir, content); }
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"SoundRender: {e.Message}");
    return 1;
}
Console.Write(SoundCatalogue.Table(sounds));
Console.WriteLine();
Console.WriteLine($"{sounds.Count} sounds written to {Path.GetFullPath(outDir)}");
return 0;
