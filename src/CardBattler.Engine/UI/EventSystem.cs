using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(Vector2 canvasPoint); }
public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint);
    void OnDrag(Vector2 canvasPoint, Vector2 delta);
    void OnEndDrag(Vector2 canvasPoint);
}
public interface IScrollHandler { void OnScroll(float wheel); }

/// <summary>While enabled, taps pass through this object and its children (things in flight).</summary>
public sealed class TapPassThrough : Component
{
    public TapPassThrough() => Enabled = false;

    /// <summary>Lets taps through an object or stops doing so, adding the switch on first use.</summary>
    public static void Set(GameObject go, bool passThrough)
    {
        var c = go.GetComponent<TapPassThrough>();
        if (c == null)
        {
            if (!passThrough) return;
            c = go.AddComponent<TapPassThrough>();
        }
        c.Enabled = passThrough;
    }
}

/// <summary>Clips drawing and taps of its children to its rect (scroll areas).</summary>
public sealed class RectMask : Component
{
    /// <summary>
    /// Skips drawing any descendant whose rect lies wholly outside the mask, with everything under it.
    /// For long lists of cells that draw inside their own rect: only the cells in view cost a draw.
    /// </summary>
    public bool CullOutside;
}

/// <summary>
/// Turns the pointer into taps, drags and wheel turns on the topmost object under it,
/// respecting draw order, inactive objects, masks and non-interactable buttons.
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 18f;

    Button? pressedButton;
    IDragHandler? dragCandidate;
    IDragHandler? dragging;
    Vector2 downPoint, lastPoint;
    bool pointerWasDown;

    /// <summary>Set by overlays (a full-screen advert) that take every tap while shown.</summary>
    public Func<Vector2, bool>? Blocker { get; set; }

    public GameObject? LastClicked { get; private set; }

    /// <summary>Presses and releases read so far: a real click holds the button until the game has read it.</summary>
    public int PressesSeen { get; private set; }
    public int ReleasesSeen { get; private set; }

    /// <summary>Set to "1", every press and release read is written to the standard output, for a
    /// harness that drives the game in its own process.</summary>
    public const string TraceVariable = "CARDBATTLER_INPUT_TRACE";

    readonly bool trace = Environment.GetEnvironmentVariable(TraceVariable) == "1";

    internal void Process(GameHost host)
    {
        // Hit testing must see the same placement the screen shows.
        LayoutGroup.ApplyAll(host);
        var p = Input.PointerPosition;
        if (Input.PointerDown)
        {
            PressesSeen++;
            if (trace) Console.WriteLine($"input: down {PressesSeen}");
            pointerWasDown = true;
            downPoint = lastPoint = p;
            ReleasePress();
            dragging = null;
            dragCandidate = null;
            if (Blocker?.Invoke(p) == true) return;
            var hit = Raycast(host, p);
            // A press counts only on what was already there to be pressed when it began: under a
            // closed gate (a panel still coming in) it is taken by nothing at all.
            if (hit != null && !UnderClosedGate(hit))
            {
                pressedButton = PressTarget(hit);
                if (pressedButton != null) pressedButton.IsPressed = true;
                dragCandidate = FindUp<IDragHandler>(hit, TakesPointer);
                FindUp<IPointerDownHandler>(hit, TakesPointer)?.OnPointerDown(p);
            }
        }
        else if (Input.PointerHeld && pointerWasDown)
        {
            if (dragging == null && dragCandidate != null && Vector2.Distance(p, downPoint) > DragThreshold)
            {
                dragging = dragCandidate;
                ReleasePress();
                dragging.OnBeginDrag(p);
                // The first move counts from the press, so a list follows the finger exactly.
                lastPoint = downPoint;
            }
            if (dragging != null && p != lastPoint) dragging.OnDrag(p, p - lastPoint);
            lastPoint = p;
        }

        if (Input.PointerUp)
        {
            ReleasesSeen++;
            if (trace) Console.WriteLine($"input: up {ReleasesSeen}");
        }
        if (Input.PointerUp && pointerWasDown)
        {
            pointerWasDown = false;
            if (dragging != null)
            {
                dragging.OnEndDrag(p);
                dragging = null;
            }
            else if (pressedButton != null)
            {
                var button = pressedButton;
                ReleasePress();
                var hit = Blocker?.Invoke(p) == true ? null : Raycast(host, p);
                if (hit != null && !UnderClosedGate(hit) && PressTarget(hit) == button)
                {
                    LastClicked = button.GameObject;
                    if (trace) Console.WriteLine($"input: click {button.GameObject.Path}");
                    button.Click();
                }
            }
            dragCandidate = null;
        }

        if (Input.Wheel != 0 && Blocker?.Invoke(p) != true)
        {
            var hit = Raycast(host, p);
            if (hit != null) FindUp<IScrollHandler>(hit, _ => true)?.OnScroll(Input.Wheel);
        }
    }

    void ReleasePress()
    {
        if (pressedButton != null) pressedButton.IsPressed = false;
        pressedButton = null;
    }

    // A locked slider lets a drag pass on to the scroll area around it.
    static bool TakesPointer(object handler) => handler is not Slider s || s.Interactable;

    /// <summary>
    /// The button a press on an object is for: the nearest enabled one above it. A greyed one takes
    /// the press itself and does nothing with it; the press never passes on to a button around it.
    /// </summary>
    static Button? PressTarget(GameObject hit)
    {
        var b = FindUp<Button>(hit, _ => true);
        return b is { Interactable: true } ? b : null;
    }

    static bool UnderClosedGate(GameObject hit) => FindUp<PressGate>(hit, g => !g.Open) != null;

    static T? FindUp<T>(GameObject from, Func<T, bool> accept) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled && accept(h)) return h;
        }
        return null;
    }

    /// <summary>
    /// The topmost object under a canvas point that takes taps, or null. The walk goes top-down, the
    /// last drawn first, with each object's kept placement, and stops at the first hit; what is absent or shrunk out of sight (Presence) is skipped as the renderer skips it.
    /// </summary>
    public static GameObject? Raycast(GameHost host, Vector2 p)
    {
        var scenes = host.Scenes.Loaded;
        for (int s = scenes.Count - 1; s >= 0; s--)
        {
            var roots = scenes[s].Roots;
            for (int r = roots.Count - 1; r >= 0; r--)
                if (Hit(roots[r], p) is { } hit) return hit;
        }
        return null;
    }

    static GameObject? Hit(GameObject go, Vector2 p)
    {
        if (Presence.IsAbsent(go)) return null;
        if (go.GetComponent<TapPassThrough>() is { Enabled: true }) return null;
        var t = go.Transform;
        // The placement the renderer draws with: the transform's own, kept from the root down.
        if (Presence.IsCollapsed(t.LocalToCanvas)) return null;
        bool inside = t.Contains(p);
        if (!inside && go.GetComponent<RectMask>() is { Enabled: true }) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (Hit(children[i].GameObject, p) is { } hit) return hit;
        return inside && TakesTaps(go) ? go : null;
    }

    static bool TakesTaps(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Graphic g && g.RaycastTarget && Presence.Shows(g)) return true;
        }
        return false;
    }
}
