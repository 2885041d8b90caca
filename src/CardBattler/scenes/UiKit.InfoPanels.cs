using System.Numerics;

namespace CardBattler.Scenes;

/// <summary>Parts the information panels share: the round close cross and a clipped scrolling list.</summary>
public static class InfoPanelKit
{
    /// <summary>The round close button of a panel: a cross, 120 units for a thumb.</summary>
    public static Button CloseCross(GameObject parent, string name, float x, float y)
    {
        var button = UiKit.TextButton(parent, name, x, y, 120, 120, "×", Palette.DamageDeep, 64);
        button.GameObject.GetComponent<Image>()!.CornerRadius = 60;
        return button;
    }

    /// <summary>
    /// A clipped vertical scroll area at (0, y) of a parent; its content is anchored at the top and
    /// grows with what it holds. Returns the content and the scroll area.
    /// </summary>
    public static (GameObject content, ScrollRect scroll) ScrollList(GameObject parent, string name, string contentName,
        float y, float width, float height)
    {
        var view = UiKit.Node(parent, name, 0, y, width, height);
        // Almost clear, but it takes drags that start between the rows.
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject(contentName, view);
        content.Transform.Anchor(0, 1, 1, 1);
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.AnchoredPosition = Vector2.Zero;
        content.Transform.SizeDelta = Vector2.Zero;
        scroll.Content = content.Transform;
        scroll.Viewport = view.Transform;
        return (content, scroll);
    }
}
