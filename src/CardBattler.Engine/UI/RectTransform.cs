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

    // Made with the first child: most rects are leaves.
    List<RectTransform>? children;
    static readonly List<RectTransform> NoChildren = new(0);

    public GameObject GameObject { get; }
    public RectTransform? Parent { get; private set; }
    public IReadOnlyList<RectTransform> Children => children ?? NoChildren;

    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    Vector3 localScale = Vector3.One;
    float rotation;

    // What the placement works out to, kept until this rect or one above it changes. A dirty rect has
    // only dirty rects below it, so marking a subtree stops where it finds one already marked.
    bool dirty = true;
    Vector2 localPosition;
    Rect rect;
    Matrix3x2 localMatrix, localToCanvas;

    public Vector2 AnchorMin { get => anchorMin; set { if (Differs(anchorMin, value)) { anchorMin = value; Invalidate(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (Differs(anchorMax, value)) { anchorMax = value; Invalidate(); } } }
    public Vector2 Pivot { get => pivot; set { if (Differs(pivot, value)) { pivot = value; Invalidate(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (Differs(anchoredPosition, value)) { anchoredPosition = value; Invalidate(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (Differs(sizeDelta, value)) { sizeDelta = value; Invalidate(); } } }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!Differs(localScale.X, value.X) && !Differs(localScale.Y, value.Y) && !Differs(localScale.Z, value.Z)) return;
            localScale = value;
            Invalidate();
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get => rotation; set { if (Differs(rotation, value)) { rotation = value; Invalidate(); } } }

    internal RectTransform(GameObject go) => GameObject = go;

    // By bits, so a value set again (layouts place every frame) keeps the cache, and -0 or NaN still count as a change.
    static bool Differs(float a, float b) => BitConverter.SingleToInt32Bits(a) != BitConverter.SingleToInt32Bits(b);
    static bool Differs(Vector2 a, Vector2 b) => Differs(a.X, b.X) || Differs(a.Y, b.Y);

    void Invalidate()
    {
        if (dirty) return;
        dirty = true;
        if (children == null) return;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>Works the placement out again if it or a parent's changed, parents first.</summary>
    void Refresh()
    {
        if (!dirty) return;
        var pr = CanvasRect;
        if (Parent != null)
        {
            Parent.Refresh();
            pr = Parent.rect;
        }
        var size = new Vector2((anchorMax.X - anchorMin.X) * pr.Width + sizeDelta.X,
                               (anchorMax.Y - anchorMin.Y) * pr.Height + sizeDelta.Y);
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        float minX = pr.X + anchorMin.X * pr.Width, maxX = pr.X + anchorMax.X * pr.Width;
        float minY = pr.Y + anchorMin.Y * pr.Height, maxY = pr.Y + anchorMax.Y * pr.Height;
        localPosition = new Vector2(minX + (maxX - minX) * pivot.X, minY + (maxY - minY) * pivot.Y) + anchoredPosition;
        localMatrix = Matrix3x2.CreateScale(localScale.X, localScale.Y) *
                      Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) *
                      Matrix3x2.CreateTranslation(localPosition);
        // Composed from the root down, as the renderer draws it, so a hit test sees what is drawn.
        localToCanvas = Parent == null ? localMatrix : localMatrix * Parent.localToCanvas;
        dirty = false;
    }

    internal void AttachTo(RectTransform parent)
    {
        Parent = parent;
        (parent.children ??= new List<RectTransform>(1)).Add(this);
        dirty = false;
        Invalidate();
        CardBattler.Engine.Core.GameObject.TreeChanged();
    }

    internal void Detach()
    {
        Parent?.children?.Remove(this);
        Parent = null;
        dirty = false;
        Invalidate();
        CardBattler.Engine.Core.GameObject.TreeChanged();
    }

    public int ChildCount => Children.Count;
    public RectTransform GetChild(int i) => Children[i];

    public int SiblingIndex => Parent?.children!.IndexOf(this) ?? GameObject.Scene.Roots.ToList().IndexOf(GameObject);

    public void SetAsLastSibling()
    {
        if (Parent?.children == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
        CardBattler.Engine.Core.GameObject.TreeChanged();
    }

    public void SetAsFirstSibling()
    {
        if (Parent?.children == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
        CardBattler.Engine.Core.GameObject.TreeChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent?.children == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        CardBattler.Engine.Core.GameObject.TreeChanged();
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
            Refresh();
            return new Vector2(rect.Width, rect.Height);
        }
    }

    /// <summary>This rect in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return rect;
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
            Refresh();
            return localPosition;
        }
        set => AnchoredPosition += value - LocalPosition;
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            Refresh();
            return localMatrix;
        }
    }

    /// <summary>Local space to canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Refresh();
            return localToCanvas;
        }
    }

    /// <summary>Canvas space to local space; false when the rect is squashed flat.</summary>
    public bool TryCanvasToLocal(out Matrix3x2 canvasToLocal)
    {
        Refresh();
        return Matrix3x2.Invert(localToCanvas, out canvasToLocal);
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
            if (!Parent.TryCanvasToLocal(out var inv)) return;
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
        if (!TryCanvasToLocal(out var inv)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inv));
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
