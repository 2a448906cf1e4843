using System.Text;
using FourKeys;

// Story compiler: content/story/sceneN.story → advN.bin + textN.json, and back.
//   StoryCompiler build SOURCE_DIR OUT_DIR        compile every sceneN.story (faults as file(line): error)
//   StoryCompiler check FILE.story ...            compile without writing; print the faults
//   StoryCompiler decompile advN.bin [textN.json] print the script as source
static class Program
{
    static int Main(string[] args)
    {
        Console.OutputEncoding = Encoding.UTF8;
        if (args.Length >= 3 && args[0] == "build")
        {
            var faults = StoryCompiler.CompileFolder(args[1], args[2], args.Contains("--quiet") ? null : Console.Out);
            // the form MSBuild and editors pick up as errors with file and line
            foreach (var f in faults) Console.Error.WriteLine($"{f.File}({f.Line}): error STORY: {f.Message}");
            return faults.Count == 0 ? 0 : 1;
        }
        if (args.Length >= 2 && args[0] == "check")
        {
            int bad = 0;
            foreach (var file in args.Skip(1))
            {
                var r = StoryCompiler.Compile(File.ReadAllText(file, Encoding.UTF8), file);
                foreach (var e in r.Errors) Console.Error.WriteLine(e);
                if (!r.Ok) bad++;
                else Console.WriteLine($"{file}: ok, {r.Script.Length / 4} words");
            }
            return bad == 0 ? 0 : 1;
        }
        if (args.Length >= 2 && args[0] == "decompile")
        {
            if (!File.Exists(args[1])) { Console.Error.WriteLine($"{args[1]}: no such file"); return 2; }
            var bytes = File.ReadAllBytes(args[1]);
            string table = args.Length >= 3 && File.Exists(args[2]) ? File.ReadAllText(args[2], Encoding.UTF8) : null;
            Console.Write(StoryDecompiler.Decompile(bytes, table, Path.GetFileNameWithoutExtension(args[1])));
            return 0;
        }
        Console.Error.WriteLine("usage: StoryCompiler build SOURCE_DIR OUT_DIR | check FILE.story... | decompile advN.bin [textN.json]");
        return 2;
    }
}
