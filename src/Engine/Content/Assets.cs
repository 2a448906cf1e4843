using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

public enum AssetKind { Scene, Template, Art, Anim, Sound, Text, Bytes }

/// <summary>
/// Loads content by key. Keys match [A-Za-z0-9_]+ and resolve only to files under the content roots
/// (the repository's content/ folder and generated content such as compiled story scripts).
/// Every load completes on the main thread; a missing or broken asset completes as absent with a log line.
/// </summary>
public sealed partial class Assets : IWorldContent
{
    // made when the engine is built: a regex compiled at run time costs start-up a good many milliseconds
    [GeneratedRegex("^[A-Za-z0-9_]+$")] private static partial Regex KeyPattern();
    static readonly Dictionary<string, AssetKind> s_ext = new(StringComparer.OrdinalIgnoreCase)
    {
        [".scene"] = AssetKind.Scene, [".tmpl"] = AssetKind.Template, [".art"] = AssetKind.Art,
        [".anim"] = AssetKind.Anim, [".sfx"] = AssetKind.Sound, [".music"] = AssetKind.Sound,
        [".json"] = AssetKind.Text, [".txt"] = AssetKind.Text, [".bin"] = AssetKind.Bytes,
    };

    readonly World m_world;
    readonly List<string> m_roots = new();
    readonly Dictionary<(AssetKind, string), string> m_index = new();
    readonly Dictionary<string, ContentDoc> m_templates = new();
    readonly Dictionary<(Type, string), object> m_parsed = new();
    /// <summary>The largest content file read (the biggest we ship is a small fraction of this).</summary>
    public const int MaxContentFileBytes = 16 << 20;

    /// <summary>Keys asked for, in order (tests check what was requested).</summary>
    public readonly List<string> Requested = new();

    public Assets(World w, string contentRoot)
    {
        m_world = w;
        if (contentRoot != null) AddRoot(contentRoot);
    }

    // ---------- what the world builds from ----------

    Func<Scene, bool> IWorldContent.ReadScene(string name)
    {
        var text = ReadTextFile(name, AssetKind.Scene, out var path);
        if (text == null) return null;
        return scene =>
        {
            var doc = ContentParser.ParseFile(text, path);
            if (doc == null) return false;
            ContentBuilder.Build(m_world, doc, scene, null);
            return true;
        };
    }

    Func<Scene, GameObject, IReadOnlyList<GameObject>> IWorldContent.Template(string key)
    {
        var doc = GetTemplate(key);
        if (doc == null) return null;
        return (scene, parent) => ContentBuilder.Build(m_world, doc, scene, parent, activate: true);
    }

    GameObject IWorldContent.Clone(GameObject original, GameObject parent) => ContentBuilder.Clone(m_world, original, parent);

    public IReadOnlyList<string> Roots => m_roots;

    /// <summary>Adds a folder of content; later roots override earlier ones key by key.</summary>
    public void AddRoot(string dir)
    {
        if (!Directory.Exists(dir)) { Log.Warn($"assets: content folder {dir} does not exist"); return; }
        var full = Path.GetFullPath(dir);
        m_roots.Add(full);
        foreach (var f in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
        {
            if (!s_ext.TryGetValue(Path.GetExtension(f), out var kind)) continue;
            var key = Path.GetFileNameWithoutExtension(f);
            if (!KeyPattern().IsMatch(key)) continue;
            if (m_index.TryGetValue((kind, key), out var prev) && prev.StartsWith(full))
                Log.Warn($"assets: key {key} ({kind}) in both {prev} and {f}; using the first");
            else m_index[(kind, key)] = f;
        }
        m_templates.Clear(); m_parsed.Clear();
    }

    public static bool IsValidKey(string key) => key != null && KeyPattern().IsMatch(key);

    public bool Exists(string key, AssetKind kind) => IsValidKey(key) && m_index.ContainsKey((kind, key));

    public IEnumerable<string> Keys(AssetKind kind) => m_index.Keys.Where(k => k.Item1 == kind).Select(k => k.Item2);

    /// <summary>The file behind a key, or null (bad key or none).</summary>
    public string PathOf(string key, AssetKind kind)
    {
        if (!IsValidKey(key)) { Log.Error($"assets: bad key '{key}'"); return null; }
        if (m_index.TryGetValue((kind, key), out var p)) return p;
        if (kind == AssetKind.Bytes && m_index.TryGetValue((AssetKind.Text, key), out p)) return p;
        return null;
    }

    /// <summary>Reads the file of an asset now; null with a log line when missing or unreadable.</summary>
    public string ReadTextFile(string key, AssetKind kind, out string path)
    {
        Requested.Add(key);
        path = PathOf(key, kind);
        if (path == null) { Log.Error($"assets: no {kind.ToString().ToLowerInvariant()} asset '{key}'"); return null; }
        // a content file larger than any we make, a pipe or a hung disk: logged by the read, then absent
        return AppServices.ReadAllText(path, MaxContentFileBytes);
    }

    public byte[] ReadBytesFile(string key, out string path)
    {
        Requested.Add(key);
        path = PathOf(key, AssetKind.Bytes);
        if (path == null) { Log.Error($"assets: no bytes asset '{key}'"); return null; }
        return AppServices.ReadAllBytes(path, MaxContentFileBytes);
    }

    /// <summary>Text asset (.json/.txt), completing on the main thread at the next frame; Result null when absent.</summary>
    public AssetOp<string> LoadTextAsync(string key)
    {
        var op = new AssetOp<string>(key);
        var text = ReadTextFile(key, AssetKind.Text, out _);
        m_world.Post(() => op.Complete(text));
        return op;
    }

    /// <summary>Byte asset (.bin, or the bytes of a text asset); Result null when absent.</summary>
    public AssetOp<byte[]> LoadBytesAsync(string key)
    {
        var op = new AssetOp<byte[]>(key);
        var bytes = ReadBytesFile(key, out _);
        m_world.Post(() => op.Complete(bytes));
        return op;
    }

    /// <summary>Parsed template document (cached); null with a log line when missing or broken.</summary>
    public ContentDoc GetTemplate(string key)
    {
        if (m_templates.TryGetValue(key ?? "", out var d)) return d;
        var text = ReadTextFile(key, AssetKind.Template, out var path);
        if (text == null) return null;
        d = ContentParser.ParseFile(text, path);
        if (d != null) m_templates[key] = d;
        return d;
    }

    /// <summary>
    /// Parsed asset of any kind through a parser (art, animators, sounds), cached by type and key.
    /// The parser returns null on a broken file (it logs the fault with file and line).
    /// </summary>
    public T GetParsed<T>(string key, AssetKind kind, Func<string, string, T> parse) where T : class
    {
        if (key == null) return null;
        if (m_parsed.TryGetValue((typeof(T), key), out var o)) return (T)o;
        var text = ReadTextFile(key, kind, out var path);
        T result = null;
        if (text != null)
        {
            try { result = parse(text, path); }
            catch (Exception e) { Log.Error($"{path}: {e.Message}"); }
        }
        m_parsed[(typeof(T), key)] = result;
        return result;
    }

    /// <summary>Finds the content folder: FOURKEYS_CONTENT, else the first "content" folder walking up from the program.</summary>
    public static string FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("FOURKEYS_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(c) && File.Exists(Path.Combine(d.FullName, "FourKeys.sln"))) return c;
                if (Directory.Exists(c) && File.Exists(Path.Combine(c, ".content-root"))) return c;
                // a macOS bundle: the program in Contents/MacOS, the content in Contents/Resources
                var r = Path.Combine(d.FullName, "Resources", "content");
                if (File.Exists(Path.Combine(r, ".content-root"))) return r;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}

/// <summary>The world's content as the content folder's own class: <c>world.Assets</c>.</summary>
public static class WorldAssets
{
    extension(World world)
    {
        /// <summary>The world's scene files, templates, art, sounds and texts by key.</summary>
        public Assets Assets => (Assets)world.Content;
    }
}
