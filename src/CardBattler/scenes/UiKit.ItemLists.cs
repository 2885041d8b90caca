using System.Numerics;

namespace CardBattler.Scenes;

/// <summary>Pieces of the panels that list items (the shop, the bag): their frame, the list area and an item row's frame.</summary>
public static class ItemListKit
{
    public const float RowWidth = 920;

    /// <summary>The frame: a root named "Panel" over a dimmed background that closes the panel.</summary>
    public static GameObject Frame(Component panel, out Button closeBackground)
    {
        var root = UiKit.PanelRoot(panel, "Panel");
        closeBackground = UiKit.DimBackground(root, "CloseBG");
        return root;
    }

    /// <summary>
    /// A clipped list that scrolls by drag and wheel; rows added to the content stack from the top
    /// and stretch to the list's width.
    /// </summary>
    public static (ScrollRect Scroll, GameObject Content) ItemList(GameObject parent, string name,
        float x, float y, float w, float h, float spacing)
    {
        // A faint fill so a drag between rows still reaches the scroll area.
        var viewport = UiKit.Box(parent, name, x, y, w, h, new Color(0, 0, 0, 0.2f), radius: 22);
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content", viewport.GameObject);
        var rt = content.Transform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, 0);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        layout.FitHeight = true;
        layout.Padding = new Padding((w - RowWidth) / 2, (w - RowWidth) / 2, 10, 10);
        scroll.Content = rt;
        scroll.Viewport = viewport.Transform;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    /// <summary>The frame of a list row with a round plate and the item icon on its left.</summary>
    public static (GameObject Row, Image Icon) ItemRow(RectTransform parent, string name, float height)
    {
        var row = new GameObject(name, parent);
        row.Transform.Place(0, 0, RowWidth, height);
        var frame = row.AddComponent<Image>();
        frame.Color = Palette.Panel;
        frame.CornerRadius = 24;
        frame.OutlineColor = Palette.PanelLight;
        frame.OutlineWidth = 3;
        float iconX = -RowWidth / 2 + 75;
        var plate = UiKit.Box(row, "IconPlate", iconX, 0, 140, 140, Palette.PanelLight, radius: 70);
        plate.RaycastTarget = false;
        var icon = UiKit.Picture(row, "Icon", iconX, 0, 120, 120, null);
        return (row, icon);
    }
}
