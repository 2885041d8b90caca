using System.Numerics;

namespace CardBattler.Soak;

/// <summary>
/// The engine's hit test (topmost object under a point that takes taps, masks and pass-throughs respected) for many points
/// in one walk of the scene tree. The engine's own test walks the tree once per point, which is fine for one
/// tap but adds up in a soak that asks dozens of times a step. Every tap the soak makes is confirmed by the engine's own test first, and the player compares the
/// two now and then, so a change to the engine's rules shows as a fault rather than a silently blind player.
/// </summary>
public static class HitTest
{
    public const int MaxPoints = 64;

    /// <summary>Fills tops[i] with the object a tap at points[i] would land on, or null.</summary>
    public static void TopMost(GameHost host, ReadOnlySpan<Vector2> points, GameObject?[] tops)
    {
        if (points.Length > MaxPoints) throw new ArgumentException($"at most {MaxPoints} points at once", nameof(points));
        for (int i = 0; i < points.Length; i++) tops[i] = null;
        if (points.Length == 0) return;
        ulong all = points.Length == MaxPoints ? ulong.MaxValue : (1UL << points.Length) - 1;
        var scenes = host.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++) Visit(roots[r], points, all, tops);
        }
    }

    static void Visit(GameObject go, ReadOnlySpan<Vector2> points, ulong alive, GameObject?[] tops)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // Such an object and everything under it lets taps through (cards in flight).
        if (go.GetComponent<TapPassThrough>() is { Enabled: true }) return;
        var t = go.Transform;

        // The rect's kept placement, the same the engine's own test and the renderer use.
        ulong inside = 0;
        if (t.TryCanvasToLocal(out var back))
        {
            var rect = t.Rect;
            for (ulong bits = alive; bits != 0; bits &= bits - 1)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(bits);
                if (rect.Contains(Vector2.Transform(points[i], back))) inside |= 1UL << i;
            }
        }
        if (inside != 0 && TakesTaps(go))
            for (ulong bits = inside; bits != 0; bits &= bits - 1) tops[System.Numerics.BitOperations.TrailingZeroCount(bits)] = go;

        // A mask cuts its children off for the points outside it.
        ulong childAlive = go.GetComponent<RectMask>() is { Enabled: true } ? alive & inside : alive;
        if (childAlive == 0) return;
        var children = t.Children;
        for (int c = 0; c < children.Count; c++) Visit(children[c].GameObject, points, childAlive, tops);
    }

    static bool TakesTaps(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true, RaycastTarget: true } g && g.Color.A > 0f) return true;
        return false;
    }

    /// <summary>The button a tap on this object presses: the first live, interactable one on it or above it.</summary>
    public static Button? ButtonAt(GameObject? hit)
    {
        for (var x = hit?.Transform; x != null; x = x.Parent)
        {
            var comps = x.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button b && b.IsActiveAndEnabled && b.Interactable) return b;
        }
        return null;
    }
}
