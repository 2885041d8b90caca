using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>
/// A scroll area: its <see cref="Content"/> moves under the <see cref="Viewport"/> by drag and
/// by the mouse wheel, never further than the content reaches. Put a <see cref="RectMask"/> on
/// the viewport to clip it. A tap that does not move past the drag threshold still reaches the
/// buttons inside.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler, IPointerDownHandler
{
    public RectTransform? Content;
    /// <summary>The visible window; the scroll area's own rect when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    /// <summary>Keep gliding after a drag is let go.</summary>
    public bool Inertia = true;
    /// <summary>Share of the speed left after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity = 90f;
    public readonly UIEvent<Vector2> OnValueChanged = new();

    Vector2 velocity;
    bool dragging;

    public RectTransform ViewRect => Viewport ?? Transform;
    public Vector2 Velocity => velocity;
    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnPointerDown(Vector2 canvasPoint) => StopMovement();

    public void OnBeginDrag(Vector2 canvasPoint)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(Vector2 canvasPoint, Vector2 delta)
    {
        if (Content == null) return;
        var moved = MoveBy(delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            // Smoothed, so the glide follows the last few frames of the drag rather than only the last.
            velocity = Vector2.Lerp(velocity, moved / dt, MathF.Min(1f, dt * 10f));
        }
    }

    public void OnEndDrag(Vector2 canvasPoint)
    {
        dragging = false;
        if (!Inertia) velocity = Vector2.Zero;
    }

    public void OnScroll(float wheel)
    {
        if (Content == null) return;
        StopMovement();
        // Wheel up shows what lies above (or to the left when only horizontal).
        var delta = Vertical ? new Vector2(0, -wheel * ScrollSensitivity) : new Vector2(wheel * ScrollSensitivity, 0);
        MoveBy(delta);
    }

    protected internal override void Update()
    {
        if (Content == null) return;
        if (!dragging && velocity != Vector2.Zero)
        {
            float dt = Time.UnscaledDeltaTime;
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
            var moved = MoveBy(velocity * dt);
            // Stop at an edge instead of pushing against it.
            if (MathF.Abs(moved.X) < 1e-3f) velocity.X = 0;
            if (MathF.Abs(moved.Y) < 1e-3f) velocity.Y = 0;
        }
        else Clamp();
    }

    /// <summary>Moves the content by a canvas-space delta on the enabled axes, clamped; returns the move made.</summary>
    public Vector2 MoveBy(Vector2 canvasDelta)
    {
        if (Content == null) return Vector2.Zero;
        var d = new Vector2(Horizontal ? canvasDelta.X : 0, Vertical ? canvasDelta.Y : 0);
        var before = Content.CanvasPosition;
        if (d != Vector2.Zero) Content.CanvasPosition = before + d;
        Clamp();
        var moved = Content.CanvasPosition - before;
        if (moved != Vector2.Zero) OnValueChanged.Invoke(NormalizedPosition);
        return moved;
    }

    /// <summary>Content and viewport bounds in the viewport's local space.</summary>
    (Rect content, Rect view) Bounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        if (Content == null || !view.TryCanvasToLocal(out var inv)) return (vr, vr);
        var m = Content.LocalToCanvas * inv;
        return (CanvasRenderer.CanvasBounds(Content.Rect, m), vr);
    }

    /// <summary>Keeps the content over the viewport: a longer content may not leave a gap, a shorter one sits at the top (or left).</summary>
    public void Clamp()
    {
        if (Content == null) return;
        var (c, v) = Bounds();
        float dx = 0, dy = 0;
        if (c.Width > v.Width) dx = c.X > v.X ? v.X - c.X : c.XMax < v.XMax ? v.XMax - c.XMax : 0;
        else dx = v.X - c.X;
        if (c.Height > v.Height) dy = c.YMax < v.YMax ? v.YMax - c.YMax : c.Y > v.Y ? v.Y - c.Y : 0;
        else dy = v.YMax - c.YMax;
        if (!Horizontal) dx = 0;
        if (!Vertical) dy = 0;
        if (MathF.Abs(dx) < 1e-4f && MathF.Abs(dy) < 1e-4f) return;
        var view = ViewRect;
        var canvasDelta = Vector2.TransformNormal(new Vector2(dx, dy), view.LocalToCanvas);
        Content.CanvasPosition += canvasDelta;
    }

    /// <summary>0 to 1 on each axis: x 0 at the left end, y 1 at the top (as a list opens).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            float rangeX = c.Width - v.Width, rangeY = c.Height - v.Height;
            float x = rangeX > 0 ? (v.X - c.X) / rangeX : 0f;
            float y = rangeY > 0 ? 1f - (c.YMax - v.YMax) / rangeY : 1f;
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            if (Content == null) return;
            var (c, v) = Bounds();
            float rangeX = MathF.Max(0, c.Width - v.Width), rangeY = MathF.Max(0, c.Height - v.Height);
            float wantX = v.X - Math.Clamp(value.X, 0, 1) * rangeX;           // content's left edge
            float wantTop = v.YMax + (1f - Math.Clamp(value.Y, 0, 1)) * rangeY; // content's top edge
            var d = new Vector2(Horizontal ? wantX - c.X : 0, Vertical ? wantTop - c.YMax : 0);
            Content.CanvasPosition += Vector2.TransformNormal(d, ViewRect.LocalToCanvas);
            StopMovement();
            Clamp();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }
}
