/*
 * Checks the vertical, horizontal and grid layouts by the corners and sizes they give to the
 * children of one 600x800 container. Most tests set up a layout, add children and call Apply
 * themselves; the last one leaves that to the host's frame. Corner turns canvas positions into
 * offsets from the container's top-left, so expected values can be read as padding plus cells plus
 * spacing.
 */
using System.Numerics;

namespace CardBattler.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    readonly UiStage ui = new();
    readonly GameObject box;

    public LayoutTests()
    {
        // A 600x800 container with its top-left corner at canvas (-300, 400).
        box = ui.Box("Box", null, 0, 0, 600, 800, image: false);
        box.Transform.Pivot = new Vector2(0, 1);   // fitting grows it downwards
        box.Transform.AnchoredPosition = new Vector2(-300, 400);
    }

    public void Dispose() => ui.Dispose();

    List<GameObject> Children(int n, float w, float h) =>
        Enumerable.Range(0, n).Select(i => ui.Box($"c{i}", box.Transform, 0, 0, w, h)).ToList();

    // Top-left corner of a child measured from the container's top-left, x right and y down.
    static Vector2 Corner(GameObject go)
    {
        // Canvas y points up, so the top edge is YMax, and subtracting it from 400 gives a
        // distance downwards. The 300 and 400 match the position set in the constructor and must
        // change with it.
        var r = UiStage.CanvasRect(go);
        return new Vector2(r.X + 300, 400 - r.YMax);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_with_padding_and_spacing_and_fits_its_height()
    {
        var v = box.AddComponent<VerticalLayout>();
        // The order is left, right, top, bottom, as the results show: the first child sits at (30,
        // 20), and the fitted height ends with the 10.
        v.Padding = new Padding(30, 0, 20, 10);
        v.Spacing = 10;
        var kids = Children(4, 100, 100);
        kids[1].SetActive(false);
        v.Apply();

        Assert.Equal(new Vector2(30, 20), Corner(kids[0]));
        // The hidden child takes neither room nor spacing: 20 + 100 + 10 = 130.
        Assert.Equal(new Vector2(30, 130), Corner(kids[2]));
        Assert.Equal(new Vector2(30, 240), Corner(kids[3]));

        v.FitHeight = true;
        v.ControlChildWidth = true;
        v.Apply();
        Assert.Equal(20 + 3 * 100 + 2 * 10 + 10, box.Transform.Size.Y, 3);
        // The container's width less the side padding: 600 - 30 - 0.
        Assert.Equal(570, kids[0].Transform.Size.X, 3);
    }

    [Fact]
    public void Horizontal_layout_centres_its_block_when_asked()
    {
        var h = box.AddComponent<HorizontalLayout>();
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var kids = Children(3, 100, 50);
        h.Apply();
        // block 340 wide in 600: starts at 130; rows centred in 800: top at 375
        Assert.Equal(new Vector2(130, 375), Corner(kids[0]));
        // Two steps of width plus spacing from the first: 130 + 2 * (100 + 20) = 370.
        Assert.Equal(new Vector2(370, 375), Corner(kids[2]));
    }

    /// <summary>
    /// Each row holds the constraint, its count, the fill axis, the child to look at, its expected
    /// corner and the fitted height. Seven children in three columns need three rows, hence 510;
    /// the other two cases have two rows and come to 350.
    /// </summary>
    public static TheoryData<GridConstraint, int, GridAxis, int, Vector2, float> GridCases => new()
    {
        // three columns: child 4 is in column 1 of row 1
        { GridConstraint.FixedColumnCount, 3, GridAxis.Horizontal, 4, new Vector2(10 + 110, 10 + 170), 10 + 3 * 150 + 2 * 20 + 10 },
        // as many columns as fit in 580 inner units: five (5 x 110 - 10 = 540)
        { GridConstraint.Flexible, 0, GridAxis.Horizontal, 6, new Vector2(10 + 110, 10 + 170), 10 + 2 * 150 + 20 + 10 },
        // two rows filled column by column: child 4 is row 0 of column 2
        { GridConstraint.FixedRowCount, 2, GridAxis.Vertical, 4, new Vector2(10 + 220, 10), 10 + 2 * 150 + 20 + 10 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells_from_the_top_left_and_fits_the_height(GridConstraint constraint, int count, GridAxis axis, int probe, Vector2 corner, float fittedHeight)
    {
        var g = box.AddComponent<GridLayout>();
        g.CellSize = new Vector2(100, 150);
        g.Spacing = new Vector2(10, 20);
        g.Padding = new Padding(10);
        g.Constraint = constraint;
        g.ConstraintCount = count;
        g.StartAxis = axis;
        g.FitHeight = true;
        var kids = Children(7, 40, 40);
        g.Apply();
        Assert.Equal(corner, Corner(kids[probe]));
        // The cell size replaces the child's own 40x40.
        Assert.Equal(new Vector2(100, 150), kids[probe].Transform.Size);
        Assert.Equal(fittedHeight, box.Transform.Size.Y, 3);
    }

    [Fact]
    public void Layouts_are_applied_each_frame_inner_ones_first()
    {
        var outer = box.AddComponent<VerticalLayout>();
        outer.Spacing = 0;
        var inner = ui.Box("inner", box.Transform, 0, 0, 600, 10, image: false);
        var fit = inner.AddComponent<VerticalLayout>();
        fit.FitHeight = true;
        for (int i = 0; i < 3; i++) ui.Box($"row{i}", inner.Transform, 0, 0, 50, 100);
        var after = ui.Box("after", box.Transform, 0, 0, 50, 50);

        ui.Host.RunFrame();
        // The inner box starts 10 high and grows to three rows of 100. Had the outer layout run
        // first, the box after it would still sit at 10 instead of 300.
        Assert.Equal(300, inner.Transform.Size.Y, 3);
        Assert.Equal(new Vector2(0, 300), Corner(after));

        inner.Transform.GetChild(0).GameObject.SetActive(false);
        ui.Host.RunFrame();
        // A single frame is enough for the hidden row to shrink the inner box and move up what
        // follows.
        Assert.Equal(new Vector2(0, 200), Corner(after));
    }
}
