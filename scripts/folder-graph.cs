// Draws which folder of the engine and of the game uses which, from the sources, and fails when
// the folders of one project reach each other in a cycle (a lower folder reaching up to one that
// uses it). Also prints the public surface of the game scene's controller.
//
//   dotnet run scripts/folder-graph.cs              the graph and the check (exit 1 on a cycle)
//   dotnet run scripts/folder-graph.cs -- --write   also writes the graph into docs/architecture.md
//
// A folder uses another when one of its files names a type declared at the top of a file of the
// other (nested types count as their outer type, which is how they must be named from outside).
// Comments and the text of strings are left out; a name declared in the reader's own folder is its
// own. Files directly in a project folder (the program's entry) count as the folder ".".
#:property PublishAot=false
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

string root = FindRoot();
bool write = args.Contains("--write");
bool why = args.Contains("--why");
var projects = new (string Name, string Dir, bool Checked)[] { ("engine", "src/Engine", true), ("game", "src/FourKeys", true) };
var graphs = new List<(string Name, SortedDictionary<string, SortedSet<string>> Edges, List<(List<string> Group, List<string> Cycle)> Cycles)>();
bool failed = false;

foreach (var (name, dir, isChecked) in projects)
{
    var files = Directory.GetFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories)
        .Where(f => !f.Contains("/bin/") && !f.Contains("/obj/")).OrderBy(f => f, StringComparer.Ordinal).ToList();
    string FolderOf(string f)
    {
        var rel = Path.GetRelativePath(Path.Combine(root, dir), f);
        int slash = rel.IndexOf('/');
        return slash < 0 ? "." : rel[..slash];
    }
    // a name after a dot is a member (AssetKind.Text), unless the dot follows a namespace (FourKeys.GlobalData)
    // and so is a name given a value (Text = "" in an initialiser) or listed in an enum
    var code = files.ToDictionary(f => f, f =>
    {
        var c = StripCommentsAndStrings(File.ReadAllText(f));
        c = Regex.Replace(c, @"(?<!\b(?:Engine|FourKeys|RaylibBackend)\s*)\.\s*[A-Za-z_]\w*", ".");
        c = Regex.Replace(c, @"\b[A-Za-z_]\w*(?=\s*=[^=>])", "");
        c = Regex.Replace(c, @"(\benum\s+\w+(?:\s*:\s*\w+)?\s*)\{[^}]*\}", "$1{}");
        // a file that declares a member named like a type (string Text;) names the type only where
        // nothing else could stand: new Text(, <Text>, Text[], is Text, typeof(Text)
        foreach (var member in Regex.Matches(c, @"\b(?!(?:new|return|is|as|case|in|out|ref|throw|await|else|yield|class|struct|interface|enum|record|namespace|using)\b)[A-Za-z_][\w<>\[\]?,]*\s+([A-Z]\w*)\s*(?=[;={])")
                     .Select(m => m.Groups[1].Value).Distinct().ToList())
            c = Regex.Replace(c, $@"(?<!\bnew\s+|<\s*|\bis\s+|\bas\s+|typeof\(\s*)\b{member}\b(?!\s*(?:\[\]|>))", "");
        return c;
    });
    // top-level type name -> folders declaring it (a partial type may be declared in several)
    var declared = new Dictionary<string, SortedSet<string>>();
    foreach (var f in files)
        foreach (var t in TopLevelTypes(code[f]))
        {
            if (!declared.TryGetValue(t, out var set)) declared[t] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(FolderOf(f));
        }
    var edges = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
    foreach (var f in files)
    {
        string from = FolderOf(f);
        if (!edges.ContainsKey(from)) edges[from] = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(code[f], @"\b[A-Za-z_][A-Za-z0-9_]*\b"))
        {
            if (!declared.TryGetValue(m.Value, out var homes) || homes.Contains(from)) continue;
            foreach (var to in homes) edges[from].Add(to);
        }
    }
    var cycles = Cycles(edges);
    graphs.Add((name, edges, cycles));
    Console.WriteLine($"folder-graph: {name} ({dir})");
    foreach (var (from, tos) in edges)
        Console.WriteLine($"  {from,-10} -> {(tos.Count == 0 ? "(nothing)" : string.Join(" ", tos))}");
    void Why(string a, string b)
    {
        var because = files.Where(f => FolderOf(f) == a)
            .Select(f => (f, names: Regex.Matches(code[f], @"\b[A-Za-z_][A-Za-z0-9_]*\b").Select(m => m.Value)
                .Where(n => declared.TryGetValue(n, out var h) && !h.Contains(a) && h.Contains(b)).Distinct().ToList()))
            .Where(x => x.names.Count > 0)
            .Select(x => $"{Path.GetRelativePath(root, x.f)} ({string.Join(", ", x.names)})");
        Console.WriteLine($"    {a} -> {b}: {string.Join("; ", because)}");
    }
    if (why)
        foreach (var (from, tos) in edges)
            foreach (var to in tos) Why(from, to);
    foreach (var (group, c) in cycles)
    {
        if (isChecked) failed = true;
        Console.WriteLine($"folder-graph: {(isChecked ? "CYCLE" : "cycle (not checked yet)")} among the {name}'s folders {string.Join(", ", group)}; one of its loops: {string.Join(" -> ", c)} -> {c[0]}");
        // the files that make each step, so the fix is easy to find
        for (int i = 0; i < c.Count; i++)
        {
            string a = c[i], b = c[(i + 1) % c.Count];
            Why(a, b);
        }
    }
}

string block = GraphBlock(graphs);
string doc = Path.Combine(root, "docs/architecture.md");
const string begin = "<!-- folder-graph: begin (written by scripts/folder-graph.cs --write) -->", end = "<!-- folder-graph: end -->";
if (File.Exists(doc))
{
    var text = File.ReadAllText(doc);
    int b = text.IndexOf(begin, StringComparison.Ordinal), e = text.IndexOf(end, StringComparison.Ordinal);
    if (b >= 0 && e > b)
    {
        var now = text[..(b + begin.Length)] + "\n" + block + text[e..];
        if (now != text)
        {
            if (write) { File.WriteAllText(doc, now); Console.WriteLine("folder-graph: docs/architecture.md written"); }
            else Console.WriteLine("folder-graph: note: the graph in docs/architecture.md is out of date (dotnet run scripts/folder-graph.cs -- --write)");
        }
    }
    else Console.WriteLine("folder-graph: note: docs/architecture.md has no folder-graph block");
}

PrintSurface();
if (failed) { Console.WriteLine("folder-graph: FAILED (a folder must not use a folder that uses it)"); return 1; }
Console.WriteLine($"folder-graph: no cycle among the folders of the {string.Join(" or the ", projects.Where(p => p.Checked).Select(p => p.Name))}");
return 0;

// ---------------------------------------------------------------------------------------------

static string FindRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "FourKeys.sln"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}

// The code with comments and the text of strings and characters replaced by blanks (the holes of
// interpolated strings are kept: they are code).
static string StripCommentsAndStrings(string s)
{
    var o = new StringBuilder(s.Length);
    int i = 0;
    var holes = new Stack<(bool verbatim, int depth)>(); // open interpolated strings, innermost first
    int depth = 0;
    while (i < s.Length)
    {
        char c = s[i];
        char n = i + 1 < s.Length ? s[i + 1] : '\0';
        if (c == '/' && n == '/') { while (i < s.Length && s[i] != '\n') i++; continue; }
        if (c == '/' && n == '*') { i += 2; while (i + 1 < s.Length && !(s[i] == '*' && s[i + 1] == '/')) i++; i += 2; continue; }
        if (c == '{') { depth++; o.Append(c); i++; continue; }
        if (c == '}')
        {
            if (holes.Count > 0 && holes.Peek().depth == depth)
            {
                // end of a hole: back into the string's text
                var (verb, _) = holes.Pop();
                i++;
                i = SkipStringText(s, i, verb, true, out bool hole);
                if (hole) { holes.Push((verb, depth)); i++; }
                o.Append(' ');
                continue;
            }
            depth--; o.Append(c); i++; continue;
        }
        if (c == '\'')
        {
            i++;
            while (i < s.Length && s[i] != '\'') { if (s[i] == '\\') i++; i++; }
            i++; o.Append(' ');
            continue;
        }
        if (c == '"' && i + 2 < s.Length && s[i + 1] == '"' && s[i + 2] == '"')
        {
            // raw string literal
            int q = 0; while (i < s.Length && s[i] == '"') { q++; i++; }
            var close = new string('"', q);
            int e = s.IndexOf(close, i, StringComparison.Ordinal);
            i = e < 0 ? s.Length : e + q; o.Append(' ');
            continue;
        }
        bool interp = false, verbatim = false;
        int j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            if (s[j] == '$') interp = true; else verbatim = true;
            j++;
        }
        if (j < s.Length && s[j] == '"' && (j > i || c == '"'))
        {
            i = SkipStringText(s, j + 1, verbatim, interp, out bool hole);
            if (hole) { depth++; holes.Push((verbatim, depth)); i++; }
            o.Append(' ');
            continue;
        }
        o.Append(c); i++;
    }
    return o.ToString();
}

// Skips a string's text from i; stops after its closing quote, or at a hole's '{' (hole = true).
static int SkipStringText(string s, int i, bool verbatim, bool interp, out bool hole)
{
    hole = false;
    while (i < s.Length)
    {
        char c = s[i];
        if (!verbatim && c == '\\') { i += 2; continue; }
        if (c == '"')
        {
            if (verbatim && i + 1 < s.Length && s[i + 1] == '"') { i += 2; continue; }
            return i + 1;
        }
        if (interp && c == '{')
        {
            if (i + 1 < s.Length && s[i + 1] == '{') { i += 2; continue; }
            hole = true; return i;
        }
        if (interp && c == '}' && i + 1 < s.Length && s[i + 1] == '}') { i += 2; continue; }
        if (!verbatim && c == '\n') return i;
        i++;
    }
    return i;
}

// Types declared outside any other type: at the depth of the namespace (file-scoped or a block).
static IEnumerable<string> TopLevelTypes(string code)
{
    bool fileScoped = Regex.IsMatch(code, @"^\s*namespace\s+[\w.]+\s*;", RegexOptions.Multiline);
    int depth = 0, nsDepth = 0;
    var decl = new Regex(@"\G(?:(?:public|internal|static|sealed|abstract|partial|readonly|unsafe|file|ref)\s+)*(record\s+struct|record\s+class|class|struct|interface|enum|record|delegate\s+[\w<>\[\],.?\s]+?)\s+(?!(?:struct|class)\b)([A-Za-z_]\w*)");
    var ns = new Regex(@"\Gnamespace\s+[\w.]+\s*\{");
    for (int i = 0; i < code.Length; i++)
    {
        char c = code[i];
        if (c == '{') { depth++; continue; }
        if (c == '}') { depth--; continue; }
        if (!char.IsLetter(c) || (i > 0 && (char.IsLetterOrDigit(code[i - 1]) || code[i - 1] == '_'))) continue;
        if (!fileScoped && ns.IsMatch(code, i)) { nsDepth = depth + 1; continue; }
        if (depth != (fileScoped ? 0 : nsDepth)) continue;
        var m = decl.Match(code, i);
        if (m.Success) { yield return m.Groups[2].Value; i += m.Length - 1; }
    }
}

// Every elementary cycle would be too many to read: one cycle per strongly connected group of
// folders, found by walking inside the group.
static List<(List<string> Group, List<string> Cycle)> Cycles(SortedDictionary<string, SortedSet<string>> edges)
{
    var result = new List<(List<string>, List<string>)>();
    int index = 0;
    var idx = new Dictionary<string, int>(); var low = new Dictionary<string, int>();
    var stack = new Stack<string>(); var on = new HashSet<string>();
    void Visit(string v)
    {
        idx[v] = low[v] = index++; stack.Push(v); on.Add(v);
        foreach (var w in edges.GetValueOrDefault(v) ?? new SortedSet<string>())
        {
            if (!idx.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
            else if (on.Contains(w)) low[v] = Math.Min(low[v], idx[w]);
        }
        if (low[v] != idx[v]) return;
        var group = new List<string>();
        string x;
        do { x = stack.Pop(); on.Remove(x); group.Add(x); } while (x != v);
        group.Sort(StringComparer.Ordinal);
        if (group.Count > 1) result.Add((group, CycleIn(group.ToHashSet(), group[0])));
    }
    foreach (var v in edges.Keys) if (!idx.ContainsKey(v)) Visit(v);
    return result;

    // the shortest way back to the start through the group, breadth first
    List<string> CycleIn(HashSet<string> group, string start)
    {
        var prev = new Dictionary<string, string>();
        var q = new Queue<string>(); q.Enqueue(start);
        while (q.Count > 0)
        {
            var v = q.Dequeue();
            foreach (var w in edges.GetValueOrDefault(v) ?? new SortedSet<string>())
            {
                if (!group.Contains(w)) continue;
                if (w == start)
                {
                    var path = new List<string> { v };
                    while (prev.TryGetValue(path[^1], out var p)) path.Add(p);
                    path.Reverse();
                    return path;
                }
                if (prev.ContainsKey(w) || w == start) continue;
                prev[w] = v; q.Enqueue(w);
            }
        }
        return group.ToList();
    }
}

// The graph as it goes into the docs: each folder with the folders it uses, lowest first.
static string GraphBlock(List<(string Name, SortedDictionary<string, SortedSet<string>> Edges, List<(List<string> Group, List<string> Cycle)> Cycles)> graphs)
{
    var sb = new StringBuilder();
    sb.AppendLine("```");
    foreach (var (name, edges, _) in graphs)
    {
        sb.AppendLine($"{name}: each folder and the folders it uses, lowest first");
        // layer = 1 + the deepest layer it uses (a cycle, if any, is cut where it is met)
        var layer = new Dictionary<string, int>();
        int Layer(string f, HashSet<string> seen)
        {
            if (layer.TryGetValue(f, out int l)) return l;
            if (!seen.Add(f)) return 0;
            int d = 0;
            foreach (var t in edges.GetValueOrDefault(f) ?? new SortedSet<string>()) d = Math.Max(d, Layer(t, seen) + 1);
            seen.Remove(f);
            return layer[f] = d;
        }
        foreach (var f in edges.Keys) Layer(f, new HashSet<string>());
        foreach (var f in edges.Keys.OrderBy(f => layer[f]).ThenBy(f => f, StringComparer.Ordinal))
        {
            var tos = edges[f];
            sb.AppendLine($"  {f,-10} {(tos.Count == 0 ? "" : "-> " + string.Join(" ", tos.OrderBy(t => layer[t]).ThenBy(t => t, StringComparer.Ordinal)))}".TrimEnd());
        }
    }
    sb.AppendLine("```");
    return sb.ToString();
}

// The public members of the game scene's controller, its own and those it inherits from the
// game's scene base (read from the built game, when there is one).
void PrintSurface()
{
    var dll = Path.Combine(root, "src/FourKeys/bin/Release/net10.0/FourKeys.dll");
    if (!File.Exists(dll)) { Console.WriteLine("folder-graph: no Release build of the game; the public surface is not counted"); return; }
    var dirOf = Path.GetDirectoryName(dll);
    AppDomain.CurrentDomain.AssemblyResolve += (_, e) =>
    {
        var p = Path.Combine(dirOf, new AssemblyName(e.Name).Name + ".dll");
        return File.Exists(p) ? Assembly.LoadFrom(p) : null;
    };
    try
    {
        var asm = Assembly.LoadFrom(dll);
        var scene = asm.GetType("FourKeys.GameMainScene");
        var engineBase = asm.GetReferencedAssemblies().Select(Assembly.Load).Select(a => a.GetType("Engine.Component")).FirstOrDefault(t => t != null);
        if (scene == null || engineBase == null) { Console.WriteLine("folder-graph: no GameMainScene in the build"); return; }
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int Count(Type t) => t.GetMembers(all).Count(m => m is not MethodBase mb || (!mb.IsSpecialName && m is not ConstructorInfo));
        int own = Count(scene), inherited = 0;
        for (var t = scene.BaseType; t != null && t != engineBase; t = t.BaseType) inherited += Count(t);
        Console.WriteLine($"folder-graph: GameMainScene public surface: {own + inherited} ({own} its own, {inherited} inherited from the game's scene base)");
    }
    catch (Exception ex) { Console.WriteLine($"folder-graph: the public surface could not be counted: {ex.Message}"); }
}
