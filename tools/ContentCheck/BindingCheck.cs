using System.Reflection;
using Engine;

namespace FourKeys;

/// <summary>
/// Every binding written in a scene or template (<c>onClick=TitleScene.ButtonClick(0)</c>) names a
/// component class that exists and a method of it (or of a class derived from it, which a
/// binding also finds) that takes the argument written: a handler renamed in code without its
/// content, or the other way round, is a problem here instead of a dead button at run time.
/// </summary>
public static class BindingCheck
{
    const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static List<string> Check(Assets assets)
    {
        var problems = new List<string>();
        foreach (var kind in new[] { AssetKind.Scene, AssetKind.Template })
            foreach (var key in assets.Keys(kind).OrderBy(k => k, StringComparer.Ordinal))
            {
                var path = assets.PathOf(key, kind);
                var doc = ContentParser.Parse(File.ReadAllText(path), path);
                if (doc != null) foreach (var n in doc.Roots) CheckNode(path, n, problems);
            }
        return problems;
    }

    static void CheckNode(string file, ContentNode n, List<string> problems)
    {
        foreach (var c in n.Components)
        {
            var type = TypeRegistry.Find(c.Type);
            if (type == null) continue; // an unknown component is the loader's fault to report
            foreach (var f in c.Fields)
            {
                var member = ContentBuilder.FindMember(type, f.Name);
                var ft = member switch { FieldInfo fi => fi.FieldType, PropertyInfo pi => pi.PropertyType, _ => null };
                if (ft != typeof(Binding) || f.Value.Kind != ValueKind.Scalar || string.IsNullOrWhiteSpace(f.Value.Text)) continue;
                var why = Unresolved(f.Value.Text);
                if (why != null) problems.Add($"{file}:{f.Line}: {n.Name} {c.Type}.{f.Name} = {f.Value.Text}: {why}");
            }
        }
        foreach (var ch in n.Children) CheckNode(file, ch, problems);
    }

    /// <summary>Why a binding's text does not resolve to a handler; null when it does.</summary>
    public static string Unresolved(string text)
    {
        var b = Binding.Parse(text, null);
        if (b == null) return "not a binding (Class.Method(arg) or @Path:Class.Method(arg))";
        var cls = TypeRegistry.Find(b.ClassName);
        if (cls == null || !typeof(Component).IsAssignableFrom(cls)) return $"no component class {b.ClassName}";
        // the class itself or any class derived from it (a binding finds those too)
        var candidates = cls.Assembly.GetTypes().Concat(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && a != cls.Assembly).SelectMany(SafeTypes))
            .Where(t => TypeRegistry.IsOfClass(t, b.ClassName));
        var methods = candidates.SelectMany(t => t.GetMethods(Methods))
            .Where(m => m.Name == b.Method && m.GetParameters().Length == (b.HasArg ? 1 : 0)).ToList();
        if (methods.Count == 0) return $"{b.ClassName} has no {b.Method}({(b.HasArg ? "one argument" : "")})";
        if (b.HasArg && !methods.Any(m => { ContentBuilder.ConvertScalar(b.Arg, m.GetParameters()[0].ParameterType, out var ok); return ok; }))
            return $"'{b.Arg}' does not fit {b.Method}'s {methods[0].GetParameters()[0].ParameterType.Name}";
        return null;
    }

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
