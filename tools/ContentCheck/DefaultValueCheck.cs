using System.Numerics;
using System.Reflection;
using Engine;

namespace FourKeys;

/// <summary>
/// Finds values in scenes and templates that say nothing: an object property or a component field
/// written with the value it would have anyway. That is the default of a fresh object or component,
/// or, on a template instance, what the template (and the templates it uses) already wrote, or, for
/// a size, the parent's size that an object written without pos and size takes (see
/// <see cref="ContentBuilder.FillsParent"/>). Only plain values count (numbers, flags, words,
/// vectors, colours, enum members).
/// </summary>
public static class DefaultValueCheck
{
    public readonly record struct Finding(string File, int Line, string Owner, string Name, string Value, bool ParentSize = false, bool Property = false)
    {
        public override string ToString() => ParentSize
            ? $"{File}:{Line}: {Owner}: {Name}={Value} equals the parent's size: leave it out (an object written without pos and size takes its parent's size)"
            : $"{File}:{Line}: {Owner}: {Name}={Value} is what it would be anyway; leave it out";
    }

    /// <summary>
    /// Where an object is built: its parent's size, no parent (a scene's root keeps the fresh
    /// object's size), or not known here (a template's root, for a template nothing in the content
    /// instances: the game builds it under a parent of its choosing).
    /// </summary>
    readonly record struct Parent(bool Known, Vector2? Size)
    {
        public static readonly Parent None = new(true, null);
        public static readonly Parent Unknown = new(false, null);
        public static Parent Of(Vector2 size) => new(true, size);
    }

    static readonly GameObject s_fresh = new();

    /// <summary>Every scene and template of the content folders.</summary>
    public static List<Finding> Check(Assets assets)
    {
        var docs = new List<(AssetKind kind, string key, ContentDoc doc)>();
        foreach (var kind in new[] { AssetKind.Scene, AssetKind.Template })
            foreach (var key in assets.Keys(kind).OrderBy(k => k, StringComparer.Ordinal))
            {
                var path = assets.PathOf(key, kind);
                var doc = ContentParser.Parse(File.ReadAllText(path), path);
                if (doc != null) docs.Add((kind, key, doc));
            }
        var sites = Sites(docs.Where(d => d.kind == AssetKind.Scene).Select(d => d.doc), assets);
        var found = new List<Finding>();
        foreach (var (kind, key, doc) in docs)
        {
            var parents = kind == AssetKind.Scene ? new List<Parent> { Parent.None }
                : sites.TryGetValue(key, out var at) ? at : new List<Parent> { Parent.Unknown };
            foreach (var n in doc.Roots) CheckNode(doc.File, n, assets, found, 0, parents);
        }
        return found;
    }

    /// <summary>
    /// Deletes every object property written at what it would be anyway ("key=value" on its object
    /// line) from the content files; answers how many it deleted. Component fields are left to a person.
    /// </summary>
    public static int Fix(Assets assets)
    {
        int done = 0;
        foreach (var file in Check(assets).Where(f => f.Property).GroupBy(f => f.File))
        {
            var lines = File.ReadAllText(file.Key).Split('\n');
            foreach (var f in file)
            {
                if (f.Line < 1 || f.Line > lines.Length) continue;
                var cut = System.Text.RegularExpressions.Regex.Replace(lines[f.Line - 1],
                    $@"[ \t]+{System.Text.RegularExpressions.Regex.Escape(f.Name + "=" + f.Value)}(?=[ \t\r#]|$)", "", default, TimeSpan.FromSeconds(1));
                if (cut != lines[f.Line - 1]) { lines[f.Line - 1] = cut; done++; }
            }
            File.WriteAllText(file.Key, string.Join('\n', lines));
        }
        return done;
    }

    /// <summary>One document on its own: its roots are a scene's (no parent).</summary>
    public static List<Finding> Check(ContentDoc doc, Assets assets)
    {
        var found = new List<Finding>();
        foreach (var n in doc.Roots) CheckNode(doc.File, n, assets, found, 0, new List<Parent> { Parent.None });
        return found;
    }

    static void CheckNode(string file, ContentNode n, Assets assets, List<Finding> found, int depth, List<Parent> parents)
    {
        var used = depth < 16 ? TemplateRoot(n, assets) : null;
        bool posSaysNothing = false;
        if (n.Props.TryGetValue("pos", out var pos))
        {
            // a pos at its default still says "placed, not filling" unless a size is written anyway
            var was = BaseProp(used, "pos", assets, depth);
            posSaysNothing = was != null && Same(pos, was.Value.value, was.Value.type)
                && (n.Props.ContainsKey("size") || ChainWrites(used, "size", assets, depth) || ChainWrites(used, "pos", assets, depth));
            if (posSaysNothing) found.Add(new(file, n.Line, n.Name, "pos", pos.ToString(), Property: true));
        }
        foreach (var (key, v) in n.Props)
        {
            if (key == "pos") continue;
            if (key == "size")
            {
                bool placed = (n.Props.ContainsKey("pos") && !posSaysNothing) || ChainWrites(used, "pos", assets, depth);
                var (sizes, fromParent) = SizeWithout(used, placed, parents, assets, depth);
                if (sizes != null && sizes.Count > 0 && sizes.All(s => Same(v, s, typeof(Vector2))))
                    found.Add(new(file, n.Line, n.Name, key, v.ToString(), fromParent, Property: true));
                continue;
            }
            var prev = BaseProp(used, key, assets, depth);
            if (prev != null && Same(v, prev.Value.value, prev.Value.type)) found.Add(new(file, n.Line, n.Name, key, v.ToString(), Property: true));
        }
        foreach (var c in n.Components)
        {
            var type = TypeRegistry.Find(c.Type);
            if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract) continue;
            foreach (var f in c.Fields)
            {
                var member = ContentBuilder.FindMember(type, f.Name);
                if (member == null) continue;
                var ft = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
                if (!IsPlain(ft)) continue;
                if (!TryBaseField(used, type, member, f.Name, assets, depth, out var was)) continue;
                if (Same(f.Value, was, ft)) found.Add(new(file, f.Line, $"{n.Name} {c.Type}", f.Name, f.Value.ToString()));
            }
        }
        var inner = parents.Select(p => SizeOf(n, p, assets, depth)).ToList();
        foreach (var ch in n.Children) CheckNode(file, ch, assets, found, depth, inner);
    }

    /// <summary>
    /// The sizes an object would have without its own line's size, one per place it is built (null
    /// when one of them is not known), and whether they are its parent's.
    /// </summary>
    static (List<object> sizes, bool fromParent) SizeWithout(ContentNode template, bool placed, List<Parent> parents, Assets assets, int depth)
    {
        var t = ChainValue(template, "size", assets, depth);
        if (t != null) return (new List<object> { t }, false);
        if (placed) return (new List<object> { s_fresh.Size }, false);
        var sizes = new List<object>();
        foreach (var p in parents)
        {
            if (!p.Known) return (null, false);
            sizes.Add(p.Size ?? s_fresh.Size);
        }
        return (sizes, parents.Any(p => p.Size != null));
    }

    /// <summary>The size an object line gets where it is built, as the builder gives it.</summary>
    static Parent SizeOf(ContentNode n, Parent parent, Assets assets, int depth)
    {
        if (n.Props.TryGetValue("size", out var v)) return Parent.Of(ToSize(v));
        var used = depth < 16 ? TemplateRoot(n, assets) : null;
        if (ChainValue(used, "size", assets, depth) is Vector2 t) return Parent.Of(t);
        if (n.Props.ContainsKey("pos") || ChainWrites(used, "pos", assets, depth)) return Parent.Of(s_fresh.Size);
        if (!parent.Known) return Parent.Unknown;
        return Parent.Of(parent.Size ?? s_fresh.Size);
    }

    static Vector2 ToSize(ContentValue v)
    {
        var s = ContentBuilder.Convert(v, typeof(Vector2), new ContentBuilder.Ctx(), out bool ok);
        return ok ? (Vector2)s : s_fresh.Size;
    }

    /// <summary>
    /// Every place the content instances each template: the size its root takes there when the root
    /// writes no size (its parent's, or the fresh object's when the instance line writes a pos or
    /// there is no parent; not known when the instance line writes a size of its own, since the root's
    /// size then says nothing there). Found by walking the scenes through the templates they use.
    /// </summary>
    static Dictionary<string, List<Parent>> Sites(IEnumerable<ContentDoc> scenes, Assets assets)
    {
        var sites = new Dictionary<string, List<Parent>>();
        foreach (var doc in scenes)
            foreach (var n in doc.Roots) Visit(n, Parent.None, assets, sites, 0);
        return sites;
    }

    static void Visit(ContentNode n, Parent parent, Assets assets, Dictionary<string, List<Parent>> sites, int depth)
    {
        if (depth > 16) return;
        var own = SizeOf(n, parent, assets, depth);
        // the instance chain: this line, then the roots of the templates it uses
        var line = n; var at = parent; bool placed = false;
        for (int d = depth; line.TemplateKey != null && d <= 16; d++)
        {
            var key = line.TemplateKey;
            var root = TemplateRoot(line, assets);
            if (root == null) break;
            placed |= line.Props.ContainsKey("pos");
            bool sized = line.Props.ContainsKey("size");
            if (!sites.TryGetValue(key, out var list)) sites[key] = list = new List<Parent>();
            list.Add(sized ? Parent.Unknown : placed ? Parent.Of(s_fresh.Size) : at.Known ? Parent.Of(at.Size ?? s_fresh.Size) : Parent.Unknown);
            if (sized) at = Parent.Unknown;
            foreach (var ch in root.Children) Visit(ch, own, assets, sites, d + 1);
            line = root;
        }
        foreach (var ch in n.Children) Visit(ch, own, assets, sites, depth);
    }

    /// <summary>Whether a template (or one it uses in turn) writes property <paramref name="key"/> on its root.</summary>
    static bool ChainWrites(ContentNode template, string key, Assets assets, int depth)
    {
        for (var t = template; t != null && depth < 16; t = TemplateRoot(t, assets), depth++)
            if (t.Props.ContainsKey(key)) return true;
        return false;
    }

    /// <summary>The value of property <paramref name="key"/> the template chain writes on its root, or null.</summary>
    static object ChainValue(ContentNode template, string key, Assets assets, int depth)
    {
        for (var t = template; t != null && depth < 16; t = TemplateRoot(t, assets), depth++)
            if (t.Props.TryGetValue(key, out var v))
            {
                var type = PropType(key);
                if (type == null) return null;
                var val = ContentBuilder.Convert(v, type, new ContentBuilder.Ctx(), out bool ok);
                return ok ? val : null;
            }
        return null;
    }

    static ContentNode TemplateRoot(ContentNode n, Assets assets)
    {
        var key = n.TemplateKey;
        if (key == null || !assets.Exists(key, AssetKind.Template)) return null;
        var t = assets.GetTemplate(key);
        return t != null && t.Roots.Count > 0 ? t.Roots[0] : null;
    }

    /// <summary>What property <paramref name="key"/> holds before a line sets it: the template's value, else the fresh object's.</summary>
    static (object value, Type type)? BaseProp(ContentNode template, string key, Assets assets, int depth)
    {
        for (var t = template; t != null && depth < 16; t = TemplateRoot(t, assets), depth++)
            if (t.Props.TryGetValue(key, out var v))
            {
                var type = PropType(key);
                if (type == null) return null;
                var val = ContentBuilder.Convert(v, type, new ContentBuilder.Ctx(), out bool ok);
                return ok ? (val, type) : null;
            }
        return key switch
        {
            "pos" => (s_fresh.LocalPosition, typeof(Vector2)),
            "size" => (s_fresh.Size, typeof(Vector2)),
            "pivot" => (s_fresh.Pivot, typeof(Vector2)),
            "scale" => (s_fresh.LocalScale, typeof(Vector2)),
            "rot" => (s_fresh.LocalRotation, typeof(float)),
            "active" => (s_fresh.ActiveSelf, typeof(bool)),
            "sort" => (s_fresh.SortOrder, typeof(int)),
            "tag" => (s_fresh.Tag, typeof(string)),
            _ => null,
        };
    }

    static Type PropType(string key) => key switch
    {
        "pos" or "size" or "pivot" or "scale" => typeof(Vector2),
        "rot" => typeof(float),
        "active" => typeof(bool),
        "sort" => typeof(int),
        "tag" => typeof(string),
        _ => null,
    };

    /// <summary>
    /// What a component field holds before a line sets it: on a template instance whose template
    /// carries the component, the template's value (or that component's default); else the default
    /// of a fresh component of the type.
    /// </summary>
    static bool TryBaseField(ContentNode template, Type type, MemberInfo member, string name, Assets assets, int depth, out object value)
    {
        value = null;
        for (var t = template; t != null && depth < 16; t = TemplateRoot(t, assets), depth++)
        {
            var comp = t.Components.FirstOrDefault(c => TypeRegistry.Find(c.Type) is { } ct && type.IsAssignableFrom(ct));
            if (comp == null) continue;
            var written = comp.Fields.LastOrDefault(f => f.Name == name);
            if (written.Value != null)
            {
                value = ContentBuilder.Convert(written.Value, FieldType(member), new ContentBuilder.Ctx(), out bool ok);
                return ok;
            }
            type = TypeRegistry.Find(comp.Type);
        }
        try
        {
            var fresh = Activator.CreateInstance(type);
            value = member is FieldInfo f ? f.GetValue(fresh) : ((PropertyInfo)member).GetValue(fresh);
            return true;
        }
        catch (Exception) { return false; }
    }

    static Type FieldType(MemberInfo m) => m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;

    static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Color);

    static bool Same(ContentValue written, object was, Type type)
    {
        var v = ContentBuilder.Convert(written, type, new ContentBuilder.Ctx(), out bool ok);
        return ok && Equals(v, was);
    }
}
