using System.Numerics;
using System.Reflection;
using Engine;

namespace FourKeys;

/// <summary>
/// Finds values in scenes and templates that say nothing: an object property or a component field
/// written with the value it would have anyway. That is the default of a fresh object or component,
/// or, on a template instance, what the template (and the templates it uses) already wrote.
/// Only plain values count (numbers, flags, words, vectors, colours, enum members).
/// </summary>
public static class DefaultValueCheck
{
    public readonly record struct Finding(string File, int Line, string Owner, string Name, string Value)
    {
        public override string ToString() => $"{File}:{Line}: {Owner}: {Name}={Value} is what it would be anyway; leave it out";
    }

    /// <summary>Every scene and template of the content folders.</summary>
    public static List<Finding> Check(Assets assets)
    {
        var found = new List<Finding>();
        foreach (var kind in new[] { AssetKind.Scene, AssetKind.Template })
            foreach (var key in assets.Keys(kind).OrderBy(k => k, StringComparer.Ordinal))
            {
                var path = assets.PathOf(key, kind);
                var doc = ContentParser.Parse(File.ReadAllText(path), path);
                if (doc != null) found.AddRange(Check(doc, assets));
            }
        return found;
    }

    public static List<Finding> Check(ContentDoc doc, Assets assets)
    {
        var found = new List<Finding>();
        foreach (var n in doc.Roots) CheckNode(doc.File, n, assets, found, 0);
        return found;
    }

    static void CheckNode(string file, ContentNode n, Assets assets, List<Finding> found, int depth)
    {
        var used = depth < 16 ? TemplateRoot(n, assets) : null;
        foreach (var (key, v) in n.Props)
        {
            var was = BaseProp(used, key, assets, depth);
            if (was != null && Same(v, was.Value.value, was.Value.type)) found.Add(new(file, n.Line, n.Name, key, v.ToString()));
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
        foreach (var ch in n.Children) CheckNode(file, ch, assets, found, depth);
    }

    static ContentNode TemplateRoot(ContentNode n, Assets assets)
    {
        var key = ContentBuilder.ChooseTemplate(assets, n.TemplateKey);
        if (key == null || !assets.Exists(key, AssetKind.Template)) return null;
        var t = assets.GetTemplate(key);
        return t != null && t.Roots.Count > 0 ? t.Roots[0] : null;
    }

    static readonly GameObject s_fresh = new();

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
