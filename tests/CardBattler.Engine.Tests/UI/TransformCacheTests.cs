using System.Numerics;

namespace CardBattler.Engine.Tests.UI;

/// <summary>
/// A rect's placement is worked out once and kept; any change to it or to a rect above it must show at once,
/// exactly as a tree built fresh with the final values places it.
/// </summary>
public class TransformCacheTests : IDisposable
{
    readonly UiStage ui = new();

    public void Dispose() => ui.Dispose();

    // panel > row > cell (stretched over the row's right half) > badge.
    (GameObject panel, GameObject row, GameObject cell, GameObject badge) Tree(string prefix)
    {
        var panel = ui.Box(prefix + "panel", null, 40, -30, 600, 400);
        panel.Transform.Pivot = new Vector2(0, 1);
        var row = ui.Box(prefix + "row", panel.Transform, 0, 100, 500, 120);
        var cell = ui.Box(prefix + "cell", row.Transform, 0, 0, 0, 0);
        cell.Transform.Anchor(0.5f, 0, 1, 1);
        cell.Transform.SizeDelta = new Vector2(-10, -10);
        var badge = ui.Box(prefix + "badge", cell.Transform, 20, 10, 60, 40);
        badge.Transform.Pivot = new Vector2(0, 1);
        badge.Transform.Anchor(0, 1, 0, 1);
        return (panel, row, cell, badge);
    }

    static void Change(string change, GameObject panel, GameObject row, GameObject cell, GameObject other)
    {
        switch (change)
        {
            case "panel moved": panel.Transform.AnchoredPosition = new Vector2(-200, 300); break;
            case "panel resized": panel.Transform.SizeDelta = new Vector2(800, 500); break;
            case "row scaled": row.Transform.LocalScale = new Vector3(0.5f, 1.5f, 1); break;
            case "row rotated": row.Transform.Rotation = 30; break;
            case "row re-anchored": row.Transform.Anchor(0, 0, 1, 0.4f); break;
            case "row pivot": row.Transform.Pivot = new Vector2(1, 0); break;
            case "cell resized by its size": cell.Transform.SetSize(100, 50); break;
            case "cell moved under another panel": cell.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "cell moved to a world position": cell.Transform.CanvasPosition = new Vector2(123, -321); break;
        }
    }

    [Theory]
    [InlineData("panel moved")]
    [InlineData("panel resized")]
    [InlineData("row scaled")]
    [InlineData("row rotated")]
    [InlineData("row re-anchored")]
    [InlineData("row pivot")]
    [InlineData("cell resized by its size")]
    [InlineData("cell moved under another panel")]
    [InlineData("cell moved to a world position")]
    public void A_change_above_shows_in_the_placement_of_everything_below(string change)
    {
        var other = ui.Box("other", null, -300, -500, 300, 300);
        var (panel, row, cell, badge) = Tree("");
        // Read everything first, so the placements are kept.
        var before = UiStage.CanvasRect(badge);
        Assert.True(badge.Transform.Contains(before.Center));
        Change(change, panel, row, cell, other);

        // The same tree built after the change, read for the first time.
        var freshOther = ui.Box("fresh other", null, -300, -500, 300, 300);
        var (p2, r2, c2, b2) = Tree("fresh ");
        Change(change, p2, r2, c2, freshOther);

        Assert.Equal(b2.Transform.LocalToCanvas, badge.Transform.LocalToCanvas);
        Assert.Equal(c2.Transform.Rect, cell.Transform.Rect);
        Assert.Equal(b2.Transform.CanvasCenter, badge.Transform.CanvasCenter);
        var after = UiStage.CanvasRect(badge);
        Assert.NotEqual(before, after);
        Assert.True(badge.Transform.Contains(after.Center));
        Assert.Equal(b2.Transform.Contains(before.Center), badge.Transform.Contains(before.Center));
    }
}
