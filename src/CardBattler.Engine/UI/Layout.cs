using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>Space kept free inside a layout container, in canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float all) : this(all, all, all, all) { }

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }
}

/// <summary>Put on a child that a layout must leave where it is.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout = true;
}

/// <summary>
/// Arranges the active children of its object. All layouts are applied before hit testing and
/// before drawing in every frame (<see cref="ApplyAll"/>), children's layouts before their
/// parents' so that fitted sizes are known. A child under a layout is placed by it every frame:
/// move such children by moving their container, not by tweening their own position.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    /// <summary>Where the block of children sits inside the container when it is smaller.</summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    /// <summary>Sets the container's width to what its children need (for horizontal scrolling).</summary>
    public bool FitWidth;
    /// <summary>Sets the container's height to what its children need (for vertical scrolling).</summary>
    public bool FitHeight;

    static readonly List<LayoutGroup> active = new();
    static readonly List<LayoutGroup> ordered = new();
    static readonly Comparison<LayoutGroup> DeepestFirst = (a, b) => b.depth.CompareTo(a.depth);

    int depth;
    readonly List<RectTransform> items = new();

    protected internal override void OnEnable() => active.Add(this);
    protected internal override void OnDisable() => active.Remove(this);
    protected internal override void OnDestroy() => active.Remove(this);

    /// <summary>Arranges this container's children now.</summary>
    public void Apply()
    {
        items.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.IsDestroyed) continue;
            var le = child.GameObject.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            items.Add(child);
        }
        Arrange(items);
    }

    /// <summary>Places the given children; sizes first (fitting the container if asked), then positions.</summary>
    protected abstract void Arrange(List<RectTransform> children);

    /// <summary>Applies every active layout of the current host: deepest first, then once more from the top.</summary>
    public static void ApplyAll(GameHost? host = null)
    {
        if (active.Count == 0) return;
        ordered.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            var g = active[i];
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (host != null && !g.GameObject.Scene.IsLoaded) continue;
            int d = 0;
            for (var p = g.Transform.Parent; p != null; p = p.Parent) d++;
            g.depth = d;
            ordered.Add(g);
        }
        ordered.Sort(DeepestFirst);
        // Bottom-up settles fitted sizes; top-down then re-places children whose size a parent set.
        for (int i = 0; i < ordered.Count; i++) ordered[i].Apply();
        for (int i = ordered.Count - 1; i >= 0; i--) ordered[i].Apply();
    }

    /// <summary>Alignment of the block inside the free space: 0 start, 0.5 centre, 1 end (x left to right, y top to bottom).</summary>
    protected Vector2 AlignmentFactors => ChildAlignment switch
    {
        TextAnchor.UpperLeft => new(0, 0), TextAnchor.UpperCenter => new(0.5f, 0), TextAnchor.UpperRight => new(1, 0),
        TextAnchor.MiddleLeft => new(0, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 1), TextAnchor.LowerCenter => new(0.5f, 1), _ => new(1, 1),
    };

    /// <summary>Resizes the container to the content where asked, keeping its anchors and pivot.</summary>
    protected void FitContainer(float contentWidth, float contentHeight)
    {
        if (!FitWidth && !FitHeight) return;
        var size = Transform.Size;
        float w = FitWidth ? contentWidth + Padding.Left + Padding.Right : size.X;
        float h = FitHeight ? contentHeight + Padding.Top + Padding.Bottom : size.Y;
        if (w != size.X || h != size.Y) Transform.SetSize(w, h);
    }

    /// <summary>The inner area of the container (padding removed): width and height.</summary>
    protected Vector2 InnerSize
    {
        get
        {
            var s = Transform.Size;
            return new Vector2(MathF.Max(0, s.X - Padding.Left - Padding.Right), MathF.Max(0, s.Y - Padding.Top - Padding.Bottom));
        }
    }

    /// <summary>
    /// Places a child by its top-left corner, measured from the container's inner top-left corner
    /// (x right, y down), with a size; its pivot, scale and rotation are kept.
    /// </summary>
    protected void Place(RectTransform child, float x, float y, float width, float height)
    {
        var target = new Vector2(0, 1);
        if (child.AnchorMin != target || child.AnchorMax != target)
        {
            child.AnchorMin = target;
            child.AnchorMax = target;
        }
        child.SizeDelta = new Vector2(width, height);
        float left = Padding.Left + x, top = Padding.Top + y;
        child.AnchoredPosition = new Vector2(left + child.Pivot.X * width, -(top + (1 - child.Pivot.Y) * height));
    }
}

/// <summary>Stacks the children from the top down.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    public float Spacing;
    /// <summary>Stretches every child to the inner width.</summary>
    public bool ControlChildWidth;

    protected override void Arrange(List<RectTransform> children)
    {
        float total = 0, widest = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = children[i].Size;
            total += s.Y;
            widest = MathF.Max(widest, s.X);
        }
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        FitContainer(ControlChildWidth ? InnerSize.X : widest, total);

        var inner = InnerSize;
        var align = AlignmentFactors;
        float y = (inner.Y - total) * align.Y;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = c.Size;
            float w = ControlChildWidth ? inner.X : s.X;
            Place(c, (inner.X - w) * align.X, y, w, s.Y);
            y += s.Y + Spacing;
        }
    }
}

/// <summary>Lines the children up from the left.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public float Spacing;
    /// <summary>Stretches every child to the inner height.</summary>
    public bool ControlChildHeight;

    protected override void Arrange(List<RectTransform> children)
    {
        float total = 0, tallest = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = children[i].Size;
            total += s.X;
            tallest = MathF.Max(tallest, s.Y);
        }
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        FitContainer(total, ControlChildHeight ? InnerSize.Y : tallest);

        var inner = InnerSize;
        var align = AlignmentFactors;
        float x = (inner.X - total) * align.X;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = c.Size;
            float h = ControlChildHeight ? inner.Y : s.Y;
            Place(c, x, (inner.Y - h) * align.Y, s.X, h);
            x += s.X + Spacing;
        }
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum GridAxis { Horizontal, Vertical }

/// <summary>Cells of one size in rows and columns, starting at the top-left corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>Columns (or rows) for the fixed constraints.</summary>
    public int ConstraintCount = 2;
    /// <summary>Horizontal fills a row before the next; vertical fills a column first.</summary>
    public GridAxis StartAxis = GridAxis.Horizontal;

    /// <summary>Columns and rows the given number of cells take now.</summary>
    public (int Columns, int Rows) GridSize(int count)
    {
        if (count <= 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                rows = (count + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                float step = CellSize.X + Spacing.X;
                cols = step > 0 ? Math.Max(1, (int)MathF.Floor((InnerSize.X + Spacing.X + 0.01f) / step)) : 1;
                rows = (count + cols - 1) / cols;
                break;
        }
        return (Math.Min(cols, count), rows);
    }

    protected override void Arrange(List<RectTransform> children)
    {
        var (cols, rows) = GridSize(children.Count);
        float blockW = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        FitContainer(blockW, blockH);

        var inner = InnerSize;
        var align = AlignmentFactors;
        float ox = (inner.X - blockW) * align.X, oy = (inner.Y - blockH) * align.Y;
        for (int i = 0; i < children.Count; i++)
        {
            int col, row;
            if (StartAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            Place(children[i], ox + col * (CellSize.X + Spacing.X), oy + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
