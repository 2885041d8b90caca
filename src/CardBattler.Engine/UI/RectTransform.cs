using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>
/// The rect of an object on the 1080x1920 canvas: anchors and pivot in the parent's rect,
/// an anchored position, a size, scale and rotation. Canvas units have their origin at the
/// canvas centre with y up; world units are canvas units / 100 (so a world move of 0.1 is 10 units).
/// </summary>
public sealed class RectTransform
{
    public const float WorldUnit = 100f;
    static readonly Rect CanvasRect = new(-Letterbox.CanvasWidth / 2f, -Letterbox.CanvasHeight / 2f, Letterbox.CanvasWidth, Letterbox.CanvasHeight);

    readonly List<RectTransform> children = new();

    public GameObject GameObject { get; }
    public RectTransform? Parent { get; private set; }
    public IReadOnlyList<RectTransform> Children => children;

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    public Vector3 LocalScale = Vector3.One;
    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation;

    internal RectTransform(GameObject go) => GameObject = go;

    internal void AttachTo(RectTransform parent)
    {
        Parent = parent;
        parent.children.Add(this);
    }

    internal void Detach()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public int ChildCount => children.Count;
    public RectTransform GetChild(int i) => children[i];

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? GameObject.Scene.Roots.ToList().IndexOf(GameObject);

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Moves this object under another parent (same scene), keeping its world placement or its local values.</summary>
    public void SetParent(RectTransform parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        Vector2 world = CanvasPosition;
        float worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (Parent != null) Detach();
        else GameObject.Scene.RemoveRoot(GameObject);
        AttachTo(parent);
        GameObject.Scene = parent.GameObject.Scene;
        if (worldPositionStays)
        {
            float ps = parent.LossyScale;
            if (ps != 0) LocalScale = LocalScale * (worldScale / LossyScale);
            CanvasPosition = world;
        }
        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive && !nowActive) GameObject.PropagateDisable();
        else if (!wasActive && nowActive) GameObject.PropagateEnable();
    }

    /// <summary>The parent's rect in its own local space (pivot at origin); the canvas for roots.</summary>
    Rect ParentRect => Parent?.Rect ?? CanvasRect;

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2((AnchorMax.X - AnchorMin.X) * pr.Width + SizeDelta.X,
                               (AnchorMax.Y - AnchorMin.Y) * pr.Height + SizeDelta.Y);
        }
    }

    /// <summary>This rect in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size by width and height, whatever the anchors.</summary>
    public void SetSize(float width, float height)
    {
        var pr = ParentRect;
        SizeDelta = new Vector2(width - (AnchorMax.X - AnchorMin.X) * pr.Width,
                                height - (AnchorMax.Y - AnchorMin.Y) * pr.Height);
    }

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var pr = ParentRect;
            float minX = pr.X + AnchorMin.X * pr.Width, maxX = pr.X + AnchorMax.X * pr.Width;
            float minY = pr.Y + AnchorMin.Y * pr.Height, maxY = pr.Y + AnchorMax.Y * pr.Height;
            return new Vector2(minX + (maxX - minX) * Pivot.X, minY + (maxY - minY) * Pivot.Y) + AnchoredPosition;
        }
        set => AnchoredPosition += value - LocalPosition;
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) *
        Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Local space to canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public float LossyScale
    {
        get
        {
            float s = LocalScale.X;
            for (var p = Parent; p != null; p = p.Parent) s *= p.LocalScale.X;
            return s;
        }
    }

    /// <summary>The pivot in canvas units.</summary>
    public Vector2 CanvasPosition
    {
        get => Parent == null ? LocalPosition : Vector2.Transform(LocalPosition, Parent.LocalToCanvas);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            if (!Matrix3x2.Invert(Parent.LocalToCanvas, out var inv)) return;
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>The pivot in world units (canvas / 100), z kept at 0.</summary>
    public Vector3 Position
    {
        get { var c = CanvasPosition / WorldUnit; return new Vector3(c.X, c.Y, 0); }
        set => CanvasPosition = new Vector2(value.X, value.Y) * WorldUnit;
    }

    /// <summary>The centre of the rect in canvas units.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Rect.Center, LocalToCanvas);

    /// <summary>Whether a canvas point falls inside this rect (rotation and scale respected).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        return Rect.Contains(p);
    }

    /// <summary>The four corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var m = LocalToCanvas;
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    // Layout helpers for scene builders.
    public RectTransform Anchor(float minX, float minY, float maxX, float maxY)
    {
        AnchorMin = new Vector2(minX, minY);
        AnchorMax = new Vector2(maxX, maxY);
        return this;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Centre-anchored at a position with a size.</summary>
    public RectTransform Place(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }
}

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
