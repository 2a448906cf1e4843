/*
 * Builds live objects from parsed content, copies object trees, and ties handler text to methods
 * through reflection. Build works in stages whose order matters: MakeNode creates the tree and
 * queues component data, the roots are attached and sized, the queued fields are converted and
 * written, and activation comes last. Field writing runs through SetMember, Convert and
 * ResolvePath, with TypeRegistry turning names into types. A Binding is parsed during that pass
 * but looks up its target when invoked. Clone follows a similar order: copy the whole tree, then
 * fields, then activate. The type table and the converter table are shared static state, each
 * behind its own lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Finds component types by simple name ("Image", "BG017") across the loaded assemblies.</summary>
public static class TypeRegistry
{
    /// <summary>
    /// Null until the first Find. Each Scan replaces the whole table, so it must be read and
    /// written with s_lock held.
    /// </summary>
    static Dictionary<string, Type> s_types;
    static readonly object s_lock = new();

    /// <summary>
    /// A hit is answered from the table. A miss scans all loaded assemblies again before giving up
    /// with null, so an unknown name costs a full scan per call.
    /// </summary>
    public static Type Find(string name)
    {
        lock (s_lock)
        {
            if (s_types == null) Scan();
            if (s_types.TryGetValue(name, out var t)) return t;
            Scan(); // assemblies loaded since
            return s_types.TryGetValue(name, out t) ? t : null;
        }
    }

    /// <summary>
    /// Runs with s_lock already held by Find. Starting from an empty table means the order of the
    /// loaded assemblies decides again which type owns a name.
    /// </summary>
    static void Scan()
    {
        s_types = new Dictionary<string, Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var n = asm.GetName().Name ?? "";
            // These are prefix tests apart from the last two, so an assembly whose name merely
            // begins with "System" or "Microsoft" is skipped too, and its components cannot be
            // named in content.
            if (n.StartsWith("System") || n.StartsWith("Microsoft") || n.StartsWith("xunit") || n == "netstandard" || n == "mscorlib") continue;
            Type[] types;
            // One unloadable type makes GetTypes throw for the whole assembly. The exception still
            // carries the types that did load, with null in place of the others, so those are
            // kept.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var t in types)
            {
                // Keeps components, enums (needed for int constants) and nested classes; a
                // top-level class that is not a Component is left out.
                if (!typeof(Component).IsAssignableFrom(t) && !t.IsEnum && !(t.IsClass && t.IsNested)) continue;
                // The key has no namespace and just one level of nesting: an enum State inside
                // Door is "Door.State", and a type C inside A.B is "B.C".
                var simple = t.IsNested ? t.DeclaringType!.Name + "." + t.Name : t.Name;
                // TryAdd keeps the first type seen under a key, so a later type with the same
                // simple name does not replace it.
                s_types.TryAdd(simple, t);
                if (!t.IsNested) s_types.TryAdd(t.Name, t);
            }
        }
    }

    /// <summary>Whether an object of type t counts as class "name" (its own name or a base class name).</summary>
    public static bool IsOfClass(Type t, string name)
    {
        // Compares the bare type name at each level, without namespace or declaring type.
        // Interfaces are not looked at, and object itself does not count.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType) if (x.Name == name) return true;
        return false;
    }
}

/// <summary>
/// A content-bound handler: "Class.Method(arg)" or "@Path:Class.Method(arg)". The target is the
/// component of that class on the path's object, else on the owner or its ancestors, else the
/// first in the owner's scene, else in any scene. Arguments: int, bool, float or string.
/// </summary>
public sealed class Binding
{
    public string TargetPath;
    public string ClassName;
    public string Method;
    /// <summary>
    /// Kept as text until Invoke, because the type to convert to is known only from the chosen
    /// method's parameter.
    /// </summary>
    public string Arg;
    public bool HasArg;
    public GameObject Owner;
    /// <summary>The template instances the binding was written in (its @Path may name the template's root).</summary>
    public ContentBuilder.TemplateScope Scope;

    public static Binding Parse(string s, GameObject owner)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        var b = new Binding { Owner = owner };
        s = s.Trim();
        if (s.StartsWith('@'))
        {
            int colon = s.IndexOf(':');
            if (colon < 0) return null;
            b.TargetPath = s[1..colon]; s = s[(colon + 1)..];
        }
        // The argument is cut off before the dot is looked for, so in "Lamp.Dim(0.5)" the dot of
        // 0.5 cannot be taken for the one before the method name.
        int paren = s.IndexOf('(');
        string head = paren >= 0 ? s[..paren] : s;
        if (paren >= 0)
        {
            if (!s.EndsWith(')')) return null;
            var a = s[(paren + 1)..^1].Trim();
            // The length is tested before the quotes go: Say("") passes an empty string with
            // HasArg set, while Say() passes nothing and looks for a method without parameters.
            if (a.Length > 0) { b.Arg = a.Trim('"'); b.HasArg = true; }
        }
        int dot = head.LastIndexOf('.');
        if (dot <= 0) return null;
        b.ClassName = head[..dot]; b.Method = head[(dot + 1)..];
        return b;
    }

    /// <summary>The component the handler would be called on, or null.</summary>
    public Component ResolveTarget()
    {
        // The search is done anew on each call and nothing is cached, so the result follows
        // objects that were moved, renamed or removed since parsing.
        if (Owner == null) return null;
        if (TargetPath != null)
        {
            // An explicit path is final: if it fails, or its object lacks the class, the wider
            // search below is not tried. No document roots are passed; Scope still lets the
            // template's root name work after the instance was renamed.
            var o = ContentBuilder.ResolvePath(TargetPath, Owner, Owner.Scene, Owner.World, null, Scope);
            return o == null ? null : FindOn(o);
        }
        // Nearest first: the owner, then each ancestor, so of several components of one class the
        // closest above the owner wins before the scene is searched.
        for (var p = Owner; p != null; p = p.Parent) { var c = FindOn(p); if (c != null) return c; }
        if (Owner.Scene != null) foreach (var o in Owner.Scene.AllObjects()) { var c = FindOn(o); if (c != null) return c; }
        if (Owner.World != null) foreach (var o in Owner.World.AllObjects()) { var c = FindOn(o); if (c != null) return c; }
        return null;
    }

    Component FindOn(GameObject o)
    {
        foreach (var c in o.Components) if (TypeRegistry.IsOfClass(c.GetType(), ClassName)) return c;
        return null;
    }

    /// <summary>Calls the handler; false (with a log line) when it cannot be resolved.</summary>
    public bool Invoke()
    {
        var target = ResolveTarget();
        if (target == null) { Log.Error($"binding {this} on {Owner?.Path}: no {ClassName} found"); return false; }
        // Private methods declared on the target's own class qualify, but reflection does not list
        // private methods of its base classes. The match is by name and number of parameters, not
        // by parameter type.
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == Method && m.GetParameters().Length == (HasArg ? 1 : 0)).ToList();
        if (methods.Count == 0) { Log.Error($"binding {this} on {Owner?.Path}: {target.GetType().Name} has no {Method}({(HasArg ? "arg" : "")})"); return false; }
        var mi = methods[0];
        object[] args = Array.Empty<object>();
        if (HasArg)
        {
            // The parameter's type decides how the text is read: "3" becomes the int 3, a float 3
            // or the string "3".
            var pt = mi.GetParameters()[0].ParameterType;
            object v = ContentBuilder.ConvertScalar(Arg, pt, out var ok);
            if (!ok) { Log.Error($"binding {this}: argument '{Arg}' is not a {pt.Name}"); return false; }
            args = new[] { v };
        }
        // Reflection wraps an exception thrown by the handler, so the inner one is logged. The
        // result is still true, since it says that the handler was called, not that it succeeded.
        try { mi.Invoke(target, args); }
        catch (TargetInvocationException e) { Log.Error($"handler {this} on {Owner?.Path}: {e.InnerException}"); }
        return true;
    }

    public override string ToString() => $"{(TargetPath != null ? "@" + TargetPath + ":" : "")}{ClassName}.{Method}({(HasArg ? Arg : "")})";
}

/// <summary>Turns parsed content into objects and components.</summary>
public static class ContentBuilder
{
    /// <summary>
    /// Build uses one instance for all field lines and rewrites Owner, Scope, File and Line as it
    /// goes. A converter should read what it needs during the call, because a kept reference will
    /// show later values.
    /// </summary>
    public sealed class Ctx
    {
        public World World; public Scene Scene; public GameObject Owner; public string File; public int Line;
        public List<GameObject> DocRoots;
        /// <summary>The template instances the owner's fields were written in, innermost first.</summary>
        public TemplateScope Scope;
    }

    /// <summary>
    /// A template instance being built: inside the template, its root's name (as written in the
    /// template) names the instance, whatever the use renamed it to.
    /// </summary>
    public sealed class TemplateScope
    {
        /// <summary>
        /// Root is filled in once the instance's tree exists, so a lookup must allow for null.
        /// Outer leads to the instance whose template contains this one, or is null at the
        /// outermost.
        /// </summary>
        public string Name; public GameObject Root; public TemplateScope Outer;
    }

    /// <summary>
    /// Keyed by the exact field type, so a converter for a base class does not serve derived types.
    /// Convert asks here before its built-in rules, and a converter that returns null signals a
    /// value it cannot read.
    /// </summary>
    static readonly Dictionary<Type, Func<ContentValue, Ctx, object>> s_converters = new();
    /// <summary>Lets a module teach the builder a field type (art references, sound clips, ...).</summary>
    public static void RegisterConverter(Type t, Func<ContentValue, Ctx, object> f) { lock (s_converters) s_converters[t] = f; }

    /// <summary>Builds the document's roots into a scene (as roots, or under parent) and returns them.</summary>
    public static List<GameObject> Build(World world, ContentDoc doc, Scene scene, GameObject parent, bool activate = false, int depth = 0)
    {
        // Field data waits here until the whole tree stands. Each entry carries its own scope and
        // file, because components from a template sit beside those of the document that uses it.
        var pending = new List<(Component comp, ContentComponent data, GameObject owner, TemplateScope scope, string file)>();
        var roots = new List<GameObject>();
        // Filled by MakeNode and read by FillParents; it holds the objects that wrote neither pos
        // nor size.
        var fills = new HashSet<GameObject>();
        foreach (var n in doc.Roots) { var go = MakeNode(world, doc, n, pending, depth, null, fills); if (go != null) roots.Add(go); }
        var ctx = new Ctx { World = world, Scene = scene, File = doc.File, DocRoots = roots };
        // place first so references can reach the whole scene, then set fields, then wake up
        foreach (var r in roots)
        {
            // Under a parent, the objects join the parent's scene, and the scene argument then
            // serves just for looking up references.
            if (parent != null) { r.m_parent = parent; parent.m_children.Add(r); r.SetSceneRecursive(parent.Scene); }
            else { r.SetSceneRecursive(scene); scene.m_roots.Add(r); }
            // Must follow the attachment above, since a root built under a parent takes its size
            // from that parent, and must precede the field pass so that field setters run with
            // sizes settled.
            FillParents(r, fills);
        }
        foreach (var (comp, data, owner, scope, file) in pending)
        {
            // a field line of a template names the template's file, not the scene that uses it
            ctx.Owner = owner; ctx.Scope = scope; ctx.File = file ?? doc.File;
            foreach (var f in data.Fields) { ctx.Line = f.Line; SetMember(comp, f.Name, f.Value, ctx); }
        }
        // In a scene that is not loaded, nothing is woken here. Otherwise each root is refreshed
        // with its parent's active state, or true when it has no parent, after all fields are set.
        bool live = parent != null ? parent.Scene != null && parent.Scene.IsLoaded : scene.IsLoaded;
        if (live || activate)
            foreach (var r in roots) if (r.Scene != null && r.Scene.IsLoaded) r.RefreshActive(r.Parent == null || r.Parent.m_activeInHierarchy);
        return roots;
    }

    /// <summary>
    /// Whether a line, by itself, fills its parent: it writes neither pos nor size. An object whose
    /// line and whose template's root line (on an instance) write neither takes its parent's size, as
    /// a room takes the room container's and a room's picture the room's. Anything given a pos keeps
    /// the 100 x 100 of a fresh object unless it writes a size. A document's root fills the object it
    /// is built under; a scene's roots have none and keep 100 x 100.
    /// </summary>
    public static bool FillsParent(ContentNode n) => !n.Props.ContainsKey("pos") && !n.Props.ContainsKey("size");

    /// <summary>Gives every object that fills its parent the parent's size, from the top down.</summary>
    static void FillParents(GameObject go, HashSet<GameObject> fills)
    {
        // The object's own size is settled before its children read it: under a 1920 x 1080
        // parent, a filling child and its filling grandchild both end at 1920 x 1080.
        if (go.m_parent != null && fills.Contains(go)) go.Size = go.m_parent.Size;
        foreach (var c in go.m_children) FillParents(c, fills);
    }

    /// <summary>
    /// Creates one node with its subtree, not yet in any scene, and appends its component data to
    /// pending without writing fields. Scope is the template instance the node is written in, null
    /// for the document itself.
    /// </summary>
    static GameObject MakeNode(World world, ContentDoc doc, ContentNode n, List<(Component, ContentComponent, GameObject, TemplateScope, string)> pending, int depth, TemplateScope scope, HashSet<GameObject> fills)
    {
        GameObject go;
        bool fill = FillsParent(n);
        if (n.TemplateKey != null)
        {
            // Depth counts templates inside templates, not levels of the tree: children pass it on
            // unchanged and a template's root gets one more. The limit stops a template whose
            // child uses the same template from recursing without end.
            if (depth > 16) { Log.Error($"{doc.File}:{n.Line}: templates nested too deep"); return null; }
            var key = n.TemplateKey;
            var t = key == null ? null : world.Assets.GetTemplate(key);
            // A plain object stands in for the missing template, so the line's own properties,
            // components and children are still built and paths through its name can still
            // resolve.
            if (t == null || t.Roots.Count == 0) { Log.Error($"{doc.File}:{n.Line}: template '{n.TemplateKey}' missing or empty"); go = new GameObject(n.Name); }
            else
            {
                var sub = new List<(Component, ContentComponent, GameObject, TemplateScope, string)>();
                var inner = new TemplateScope { Name = t.Roots[0].Name, Outer = scope };
                go = MakeNode(world, t, t.Roots[0], sub, depth + 1, inner, fills);
                // Both lines must leave out pos and size: a size on the template's root is enough
                // to keep the instance from filling its parent.
                fill &= fills.Contains(go);
                inner.Root = go;
                // the template's own references resolve inside the template instance
                pending.AddRange(sub);
                go.Name = n.Name;
            }
        }
        else go = new GameObject(n.Name);
        // Remove matters for instances: the inner call may have added the template's root, and a
        // pos or size on the using line must take it out again.
        if (fill) fills.Add(go); else fills.Remove(go);
        var ctx = new Ctx { World = world, File = doc.File, Line = n.Line };
        // Applied after the template's own properties, so a value on the using line replaces the
        // template's.
        foreach (var (k, v) in n.Props) SetProp(go, k, v, ctx);
        foreach (var c in n.Components)
        {
            var t = TypeRegistry.Find(c.Type);
            if (t == null || !typeof(Component).IsAssignableFrom(t) || t.IsAbstract) { Log.Error($"{doc.File}:{c.Line}: {n.Name}: unknown component type '{c.Type}'"); continue; }
            // On an instance, a component the template already brought is reused. Its template
            // fields were queued earlier, so the fields written here are set later and win; fields
            // not mentioned keep the template's value.
            var existing = n.TemplateKey != null ? go.GetComponent(t) : null;
            var comp = existing ?? go.AddComponent(t);
            if (comp != null) pending.Add((comp, c, go, scope, doc.File));
        }
        // These children come after those of the template and get the outer scope, since they are
        // written in the using document and not in the template.
        foreach (var ch in n.Children)
        {
            var cgo = MakeNode(world, doc, ch, pending, depth, scope, fills);
            if (cgo == null) continue;
            cgo.m_parent = go; go.m_children.Add(cgo);
        }
        return go;
    }

    static void SetProp(GameObject go, string key, ContentValue v, Ctx ctx)
    {
        bool ok = true;
        switch (key)
        {
            case "pos": go.LocalPosition = (Vector2)Convert(v, typeof(Vector2), ctx, out ok); break;
            case "size": go.Size = (Vector2)Convert(v, typeof(Vector2), ctx, out ok); break;
            case "pivot": go.Pivot = (Vector2)Convert(v, typeof(Vector2), ctx, out ok); break;
            case "scale": go.LocalScale = (Vector2)Convert(v, typeof(Vector2), ctx, out ok); break;
            case "rot": go.LocalRotation = (float)Convert(v, typeof(float), ctx, out ok); break;
            // Writes the flag alone. What it means for the hierarchy is worked out by
            // RefreshActive at the end of Build, when the tree is complete.
            case "active": go.m_activeSelf = (bool)Convert(v, typeof(bool), ctx, out ok); break;
            case "sort": go.SortOrder = (int)Convert(v, typeof(int), ctx, out ok); break;
            case "tag": go.Tag = v.Text ?? ""; break;
            default: Log.Error($"{ctx.File}:{ctx.Line}: {go.Name}: unknown property '{key}'"); return;
        }
        // The assignment above has already taken place, so a bad pos leaves the object at zero,
        // unlike SetMember, which leaves its target untouched.
        if (!ok) Log.Error($"{ctx.File}:{ctx.Line}: {go.Name}: bad value {v} for {key}");
    }

    /// <summary>
    /// Goes up one class at a time because reflection does not list a base class's private members
    /// on a derived type. The most derived match wins, a field before a property in the same class;
    /// readonly fields and properties without a setter are passed over.
    /// </summary>
    public static MemberInfo FindMember(Type t, string name)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            var f = x.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly) return f;
            var p = x.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (p != null && p.CanWrite) return p;
        }
        return null;
    }

    /// <summary>
    /// Serves components and the records nested in their values. Each failure is logged with file
    /// and line and ends just this member, so the rest of the content is still read.
    /// </summary>
    static void SetMember(object target, string name, ContentValue v, Ctx ctx)
    {
        var m = FindMember(target.GetType(), name);
        if (m == null) { Log.Error($"{ctx.File}:{ctx.Line}: {target.GetType().Name} has no field '{name}'"); return; }
        var ft = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
        var val = Convert(v, ft, ctx, out bool ok);
        if (!ok) { Log.Error($"{ctx.File}:{ctx.Line}: {target.GetType().Name}.{name}: cannot read {v} as {ft.Name}"); return; }
        try
        {
            if (m is FieldInfo f) f.SetValue(target, val); else ((PropertyInfo)m).SetValue(target, val);
        }
        catch (Exception e) { Log.Error($"{ctx.File}:{ctx.Line}: {target.GetType().Name}.{name}: {e.Message}"); }
    }

    /// <summary>
    /// Uses an empty context, with no owner, scene or world, so it suits plain values such as
    /// numbers, text and enums.
    /// </summary>
    public static object ConvertScalar(string s, Type t, out bool ok)
    {
        var v = new ContentValue { Kind = ValueKind.Scalar, Text = s };
        return Convert(v, t, new Ctx(), out ok);
    }

    /// <summary>Converts a parsed value to a field type. ok=false (and a default) when it does not fit.</summary>
    public static object Convert(ContentValue v, Type t, Ctx ctx, out bool ok)
    {
        // The order of the tests below matters. Strings come before references, so a string field
        // takes a reference as text; lists come before records, so a single record can fill a
        // one-element list.
        ok = true;
        Func<ContentValue, Ctx, object> conv;
        lock (s_converters) s_converters.TryGetValue(t, out conv);
        if (conv != null)
        {
            var r = conv(v, ctx);
            ok = r != null;
            return r;
        }
        if (t == typeof(string)) return v.Kind == ValueKind.Scalar ? v.Text : v.ToString();
        if (t == typeof(Binding))
        {
            // A reference's text comes without its "@", and Parse needs it to tell a path from a
            // class name.
            var b = Binding.Parse(v.Kind == ValueKind.Ref ? "@" + v.Text : v.Text, ctx.Owner);
            if (b != null) b.Scope = ctx.Scope;
            ok = b != null; return b;
        }
        if (v.Kind == ValueKind.Ref || ((t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) && v.Kind == ValueKind.Scalar))
        {
            // "null" or empty text clears an object or component field and counts as a valid
            // value; any other plain text is refused, because an object must be named by a
            // reference.
            if (v.Kind == ValueKind.Scalar && (v.Text == "null" || v.Text == "")) return null;
            if (v.Kind != ValueKind.Ref) { ok = false; return null; }
            var go = ResolvePath(v.Text, ctx.Owner, ctx.Scene, ctx.World, ctx.DocRoots, ctx.Scope);
            // Logged here with the path, while ok stays true. The caller therefore adds no second
            // message and sets the field to null.
            if (go == null) { Log.Error($"{ctx.File}:{ctx.Line}: reference @{v.Text} does not resolve"); return null; }
            if (t == typeof(GameObject)) return go;
            if (typeof(Component).IsAssignableFrom(t))
            {
                var c = go.GetComponent(t);
                if (c == null) Log.Error($"{ctx.File}:{ctx.Line}: @{v.Text} has no {t.Name}");
                return c;
            }
            ok = false; return null;
        }
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            // A single value counts as a list of one, so brackets may be left out.
            var items = v.Kind == ValueKind.List ? v.Items : new List<ContentValue> { v };
            var arr = Array.CreateInstance(et, items.Count);
            // One bad item makes the whole array fail, but the remaining items are still
            // converted, so their own errors are logged in the same run.
            for (int i = 0; i < items.Count; i++) { arr.SetValue(Convert(items[i], et, ctx, out var ok2), i); ok &= ok2; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            var items = v.Kind == ValueKind.List ? v.Items : new List<ContentValue> { v };
            foreach (var it in items) { list.Add(Convert(it, et, ctx, out var ok2)); ok &= ok2; }
            return list;
        }
        if (v.Kind == ValueKind.Record)
        {
            if (t.IsPrimitive || t == typeof(string)) { ok = false; return null; }
            object o;
            // Accepts a non-public parameterless constructor; a type that cannot be created this
            // way makes the value fail.
            try { o = Activator.CreateInstance(t, true)!; } catch { ok = false; return null; }
            // The record stays boxed while its members are set, so this works for structs too. A
            // bad member is logged by SetMember and does not fail the record.
            foreach (var (name, fv) in v.Fields) SetMember(o, name, fv, ctx);
            return o;
        }
        var s = v.Text ?? "";
        // An int may be a number or an enum constant: "12" parses directly, while
        // "Door.State.OPEN" goes through the registry.
        if (t == typeof(int)) { ok = int.TryParse(s, out var i) || TryEnumConstant(s, out i); return i; }
        if (t == typeof(long)) { ok = long.TryParse(s, out var l); return l; }
        if (t == typeof(float)) { ok = ContentValue.TryFloat(s, out var f); return f; }
        if (t == typeof(double)) { ok = ContentValue.TryFloat(s, out var f); return (double)f; }
        if (t == typeof(bool)) { ok = bool.TryParse(s, out var b); return b; }
        if (t == typeof(Vector2))
        {
            var parts = v.Kind == ValueKind.List ? v.Items.Select(x => x.Text).ToArray() : s.Split(',');
            // One number fills both axes: "2" gives (2, 2) and "2,5" gives (2, 5). Three parts are
            // refused.
            if (parts.Length == 1 && ContentValue.TryFloat(parts[0], out var one)) return new Vector2(one, one);
            if (parts.Length == 2 && ContentValue.TryFloat(parts[0], out var x) && ContentValue.TryFloat(parts[1], out var y)) return new Vector2(x, y);
            ok = false; return Vector2.Zero;
        }
        if (t == typeof(Color)) { ok = Color.TryParse(s, out var c); return c; }
        if (t.IsEnum)
        {
            // Numbers come first and are taken as they are, whether or not a member has that
            // value. Names must match in case.
            if (int.TryParse(s, out var n)) return Enum.ToObject(t, n);
            if (Enum.TryParse(t, s, false, out var e)) return e;
            ok = false; return Activator.CreateInstance(t);
        }
        ok = false;
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    /// <summary>An int field may be given as a constant "Enum.MEMBER" or a bare enum member name known to the registry.</summary>
    static bool TryEnumConstant(string s, out int value)
    {
        value = 0;
        // The last dot splits the text, so a nested enum works: "Door.State.OPEN" looks up
        // "Door.State", the key Scan gives nested types, and then OPEN.
        int dot = s.LastIndexOf('.');
        if (dot > 0)
        {
            var et = TypeRegistry.Find(s[..dot]);
            if (et != null && et.IsEnum && Enum.TryParse(et, s[(dot + 1)..], out var e)) { value = System.Convert.ToInt32(e); return true; }
        }
        return false;
    }

    /// <summary>
    /// Resolves "A/B/C": "./x" and "../x" are relative to the owner; otherwise the first name is a
    /// root of the document being built, then of the owner's scene, then of any loaded scene.
    /// </summary>
    public static GameObject ResolvePath(string path, GameObject owner, Scene scene, World world, List<GameObject> docRoots = null, TemplateScope scope = null)
    {
        // Goes from the narrowest place to the widest: template instances, document roots, the
        // owner's root and ancestors, its scene, then all scenes. A matching first name does not
        // end the search; if the rest of the path is missing there, the next place is tried.
        if (string.IsNullOrEmpty(path)) return null;
        if (path == "." ) return owner;
        if (path.StartsWith("./") || path.StartsWith("../")) return owner?.Find(path);
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        // "A/B/C" is searched as "B/C" below an object named A; a single name leaves an empty
        // rest.
        string rest = slash < 0 ? "" : path[(slash + 1)..];
        // Innermost instance first, so when a template is nested in another with the same root
        // name, the closer one answers.
        for (var sc = scope; sc != null; sc = sc.Outer)
            if (sc.Name == first && sc.Root != null) { var f = sc.Root.Find(rest); if (f != null) return f; }
        if (docRoots != null) foreach (var r in docRoots) if (r.Name == first) { var f = r.Find(rest); if (f != null) return f; }
        // the owner's own root (templates resolve inside their instance)
        if (owner != null)
        {
            var top = owner; while (top.Parent != null) top = top.Parent;
            if (top.Name == first) { var f = top.Find(rest); if (f != null) return f; }
            for (var p = owner; p != null; p = p.Parent) if (p.Name == first) { var f = p.Find(rest); if (f != null) return f; }
        }
        scene ??= owner?.Scene;
        if (scene != null) { var f = scene.FindPath(path); if (f != null) return f; }
        if (world != null) foreach (var s in world.Scenes) { var f = s.FindPath(path); if (f != null) return f; }
        return null;
    }

    /// <summary>Copies a subtree: components with their fields; references into the subtree point at the copies.</summary>
    public static GameObject Clone(World world, GameObject original, GameObject parent)
    {
        // Maps each original object and component to its copy. It must be complete before fields
        // are copied, since a field may refer to something further along in the tree.
        var map = new Dictionary<object, object>();
        var copy = CloneNode(original, map);
        foreach (var (src, dst) in map.ToList())
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        var scene = parent?.Scene ?? original.Scene;
        // Without a parent the copy becomes a root of the original's scene. Activation follows the
        // field copy, so components wake with their values in place.
        if (parent != null) { copy.m_parent = parent; parent.m_children.Add(copy); copy.SetSceneRecursive(parent.Scene); }
        else if (scene != null) { copy.SetSceneRecursive(scene); scene.m_roots.Add(copy); }
        if (copy.Scene != null && copy.Scene.IsLoaded) copy.RefreshActive(copy.Parent == null || copy.Parent.m_activeInHierarchy);
        return copy;
    }

    /// <summary>
    /// Links components to the new object directly and leaves OnAttached to CopyFields, which calls
    /// it once the fields are filled.
    /// </summary>
    static GameObject CloneNode(GameObject o, Dictionary<object, object> map)
    {
        var c = new GameObject(o.Name)
        {
            LocalPosition = o.LocalPosition, LocalRotation = o.LocalRotation, LocalScale = o.LocalScale,
            Size = o.Size, Pivot = o.Pivot, SortOrder = o.SortOrder, Tag = o.Tag,
        };
        c.m_activeSelf = o.m_activeSelf;
        map[o] = c;
        foreach (var comp in o.Components)
        {
            var nc = (Component)Activator.CreateInstance(comp.GetType())!;
            nc.m_enabled = comp.m_enabled;
            nc.m_gameObject = c; c.m_components.Add(nc);
            map[comp] = nc;
        }
        foreach (var ch in o.Children) { var cc = CloneNode(ch, map); cc.m_parent = c; c.m_children.Add(cc); }
        return c;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // Stops below Component, so the owner link and enabled flag that CloneNode set on the copy
        // are not overwritten with the original's.
        for (var t = src.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep what the copy's own constructor put there.
                if (f.IsInitOnly || f.IsLiteral) continue;
                var v = f.GetValue(src);
                f.SetValue(dst, Remap(v, map));
            }
        dst.OnAttached();
    }

    static TemplateScope RemapScope(TemplateScope s, Dictionary<object, object> map)
    {
        if (s == null) return null;
        // A root outside the copied subtree has no entry in the map and stays as it is, which
        // happens when just a part of a template instance is cloned.
        var root = s.Root != null && map.TryGetValue(s.Root, out var r) ? (GameObject)r : s.Root;
        return new TemplateScope { Name = s.Name, Root = root, Outer = RemapScope(s.Outer, map) };
    }

    static object Remap(object v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (map.TryGetValue(v, out var m)) return m;
        // A binding needs its own copy with the owner remapped; a shared one would go on searching
        // from the original object and call the original's handlers.
        if (v is Binding b) return new Binding { TargetPath = b.TargetPath, ClassName = b.ClassName, Method = b.Method, Arg = b.Arg, HasArg = b.HasArg, Owner = b.Owner != null && map.TryGetValue(b.Owner, out var no) ? (GameObject)no : b.Owner, Scope = RemapScope(b.Scope, map) };
        if (v is Array a && !a.GetType().GetElementType()!.IsPrimitive)
        {
            // The array is copied before its elements are remapped, so the original keeps its own
            // references.
            var c = (Array)a.Clone();
            for (int i = 0; i < c.Length; i++) c.SetValue(Remap(c.GetValue(i), map), i);
            return c;
        }
        // What reaches this point is handed over as it is: a List or an array of primitives
        // becomes the same instance in both components.
        return v;
    }
}
