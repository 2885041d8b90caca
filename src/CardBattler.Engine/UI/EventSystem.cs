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

/// <summary>Clips drawing and taps of its children to its rect (scroll areas).</summary>
public sealed class RectMask : Component { }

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

    internal void Process(GameHost host)
    {
        var p = Input.PointerPosition;
        if (Input.PointerDown)
        {
            pointerWasDown = true;
            downPoint = lastPoint = p;
            ReleasePress();
            dragging = null;
            dragCandidate = null;
            if (Blocker?.Invoke(p) == true) return;
            var hit = Raycast(host, p);
            if (hit != null)
            {
                pressedButton = FindUp<Button>(hit, b => b.Interactable && b.IsActiveAndEnabled);
                if (pressedButton != null) pressedButton.IsPressed = true;
                dragCandidate = FindUp<IDragHandler>(hit, _ => true);
                FindUp<IPointerDownHandler>(hit, _ => true)?.OnPointerDown(p);
            }
        }
        else if (Input.PointerHeld && pointerWasDown)
        {
            if (dragging == null && dragCandidate != null && Vector2.Distance(p, downPoint) > DragThreshold)
            {
                dragging = dragCandidate;
                ReleasePress();
                dragging.OnBeginDrag(p);
            }
            if (dragging != null && p != lastPoint) dragging.OnDrag(p, p - lastPoint);
            lastPoint = p;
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
                if (hit != null && FindUp<Button>(hit, b => b.Interactable && b.IsActiveAndEnabled) == button)
                {
                    LastClicked = button.GameObject;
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

    static T? FindUp<T>(GameObject from, Func<T, bool> accept) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T h && c.IsActiveAndEnabled && accept(h)) return h;
        }
        return null;
    }

    /// <summary>The topmost object under a canvas point that takes taps, or null.</summary>
    public static GameObject? Raycast(GameHost host, Vector2 p)
    {
        GameObject? top = null;
        foreach (var scene in host.Scenes.Loaded)
            foreach (var root in scene.Roots)
                Visit(root, p, ref top);
        return top;
    }

    static void Visit(GameObject go, Vector2 p, ref GameObject? top)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        bool inside = go.Transform.Contains(p);
        if (go.GetComponent<RectMask>() != null && !inside) return;
        if (inside && TakesTaps(go)) top = go;
        foreach (var child in go.Transform.Children) Visit(child.GameObject, p, ref top);
    }

    static bool TakesTaps(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (!c.Enabled) continue;
            if (c is Graphic g && g.RaycastTarget && g.Color.A > 0f) return true;
        }
        return false;
    }
}
