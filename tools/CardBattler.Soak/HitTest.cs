using System.Numerics;

namespace CardBattler.Soak;

/// <summary>
/// The engine's hit test (topmost object under a point that takes taps, masks and pass-throughs respected) for many
/// points in one walk of the scene tree, from the top of the draw order down: a point stops looking once something
/// takes it. The engine's own test walks the tree once per point, which is fine for one tap but adds up in a soak
/// that asks dozens of times a step. Every tap the soak makes is confirmed by the engine's own test first, and the
/// player compares the two now and then, so a change to the engine's rules shows as a fault rather than a silently
/// blind player.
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
        ulong open = points.Length == MaxPoints ? ulong.MaxValue : (1UL << points.Length) - 1;
        var scenes = host.Scenes.Loaded;
        for (int s = scenes.Count - 1; s >= 0 && open != 0; s--)
        {
            var roots = scenes[s].Roots;
            for (int r = roots.Count - 1; r >= 0 && open != 0; r--) open &= ~Visit(roots[r], points, open, tops);
        }
    }

    /// <summary>An object's children are drawn over it, the later over the earlier: they are asked first, last one first.</summary>
    /// <returns>The points that found their object in this subtree.</returns>
    static ulong Visit(GameObject go, ReadOnlySpan<Vector2> points, ulong open, GameObject?[] tops)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return 0;
        // Such an object and everything under it lets taps through (cards in flight).
        if (go.GetComponent<TapPassThrough>() is { Enabled: true }) return 0;
        var t = go.Transform;

        // The rect's kept placement, the same the engine's own test and the renderer use.
        ulong inside = 0;
        if (t.TryCanvasToLocal(out var back))
        {
            var rect = t.Rect;
            for (ulong bits = open; bits != 0; bits &= bits - 1)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(bits);
                if (rect.Contains(Vector2.Transform(points[i], back))) inside |= 1UL << i;
            }
        }

        // A mask cuts its children off for the points outside it.
        ulong childOpen = go.GetComponent<RectMask>() is { Enabled: true } ? open & inside : open;
        ulong found = 0;
        var children = t.Children;
        for (int c = children.Count - 1; c >= 0 && (childOpen & ~found) != 0; c--)
            found |= Visit(children[c].GameObject, points, childOpen & ~found, tops);

        ulong here = inside & ~found;
        if (here != 0 && TakesTaps(go))
        {
            for (ulong bits = here; bits != 0; bits &= bits - 1) tops[System.Numerics.BitOperations.TrailingZeroCount(bits)] = go;
            found |= here;
        }
        return found;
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
