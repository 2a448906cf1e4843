namespace Engine;

/// <summary>
/// Lays out the texts on screen every few frames of a run with no window, as drawing them would, so
/// that a text that does not fit its box is logged as the windowed game logs it (once per text, a
/// content fault). Give the backend the real font's metrics for the measure to mean anything.
/// </summary>
public static class TextFitWatch
{
    /// <summary>Frames between two looks: a text stays up far longer than this.</summary>
    public const int DefaultEveryFrames = 6;

    /// <summary>Looks at the world's texts after every <paramref name="everyFrames"/>-th frame's updates.</summary>
    public static void Attach(World world, int everyFrames = DefaultEveryFrames)
    {
        long frame = 0;
        int every = Math.Max(1, everyFrames);
        world.AfterUpdate += () => { if (++frame % every == 0) Check(world); };
    }

    /// <summary>Lays out every visible, non-empty text of the world now (once per text shown); answers how many.</summary>
    public static int Check(World world)
    {
        int n = 0;
        foreach (var root in world.RootsInDrawOrder(s_roots)) n += Walk(root);
        return n;
    }

    static readonly List<GameObject> s_roots = new();

    // what each widget showed when it was last laid out here, in the size it had: laid out once
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, Tuple<string, System.Numerics.Vector2>> s_seen = new();

    // an inactive object hides its whole branch: the walk does not go in
    static int Walk(GameObject o)
    {
        if (!o.ActiveInHierarchy) return 0;
        int n = 0;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Text t || !t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            if (s_seen.TryGetValue(t, out var was) && ReferenceEquals(was.Item1, t.text) && was.Item2 == o.Size) continue;
            if (!Autoplay.IsVisible(o)) continue;
            t.GetLayout();
            s_seen.AddOrUpdate(t, Tuple.Create(t.text, o.Size));
            n++;
        }
        for (int i = 0; i < o.ChildCount; i++) n += Walk(o.GetChild(i));
        return n;
    }
}
