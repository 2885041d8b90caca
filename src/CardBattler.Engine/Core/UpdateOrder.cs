namespace CardBattler.Engine.Core;

/// <summary>
/// Sorts components into tree order: scene by scene, depth first, an object's components (in the order
/// they were added) before its children's. Each gets a key of indices from its scene down to itself,
/// so a few dozen components are ordered without walking the thousands of objects around them.
/// </summary>
internal sealed class UpdateOrder
{
    readonly Dictionary<Component, List<int>> keys = new(ReferenceEqualityComparer.Instance);
    readonly Stack<List<int>> spare = new();
    readonly Comparison<Component> compare;

    public UpdateOrder() => compare = Compare;

    /// <summary>False for a component the last sort found outside every loaded scene.</summary>
    public bool IsReachable(Component c) => keys.TryGetValue(c, out var key) && key.Count > 0;

    public void Sort(List<Component> components, IReadOnlyList<Scene> scenes)
    {
        foreach (var key in keys.Values)
        {
            key.Clear();
            spare.Push(key);
        }
        keys.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            var key = spare.Count > 0 ? spare.Pop() : new List<int>();
            Fill(components[i], scenes, key);
            keys[components[i]] = key;
        }
        components.Sort(compare);
    }

    // Written from the component up, so read back to front: scene, root, child, ..., child, -1, component.
    // The -1 puts an object's components before any of its children.
    static void Fill(Component c, IReadOnlyList<Scene> scenes, List<int> key)
    {
        var go = c.GameObject;
        key.Add(IndexOf(go.Components, c));
        key.Add(-1);
        var t = go.Transform;
        for (; t.Parent != null; t = t.Parent) key.Add(IndexOf(t.Parent.Children, t));
        var scene = t.GameObject.Scene;
        int root = IndexOf(scene.Roots, t.GameObject);
        int s = IndexOf(scenes, scene);
        if (root < 0 || s < 0)
        {
            key.Clear();
            return;
        }
        key.Add(root);
        key.Add(s);
    }

    static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    int Compare(Component a, Component b)
    {
        var ka = keys[a];
        var kb = keys[b];
        // Unreachable ones (empty keys) go last; they are skipped anyway.
        if (ka.Count == 0 || kb.Count == 0) return kb.Count.CompareTo(ka.Count);
        for (int i = ka.Count - 1, j = kb.Count - 1; i >= 0 && j >= 0; i--, j--)
        {
            int d = ka[i].CompareTo(kb[j]);
            if (d != 0) return d;
        }
        return 0;
    }
}
