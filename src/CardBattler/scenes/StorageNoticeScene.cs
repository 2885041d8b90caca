using System.Numerics;
using CardBattler.Screens;

namespace CardBattler.Scenes;

/// <summary>
/// The overlay of save notices: the alert's box and motion, where the alert stands, below the tutorial's
/// talk box, which the player may be reading. Its scene
/// sorts above the battle scene (so a reload does not end a notice) and below the adverts.
/// </summary>
public static class StorageNoticeScene
{
    public const int SortOrder = 900;

    public static void Build(Scene scene)
    {
        scene.SortOrder = SortOrder;
        var root = scene.CreateRoot("NoticeCanvas");
        root.Transform.Stretch();
        var view = root.AddComponent<StorageNoticePanel>();

        var box = UiKit.Box(root, "Panel", 0, 180, 980, 340, Palette.PanelDeep, radius: 40, outline: Palette.Gold, outlineWidth: 5);
        box.RaycastTarget = false;
        view.panel = box.GameObject;
        view.titleText = UiKit.Label(box.GameObject, "Title", 0, 110, 900, 76, "", 52, Palette.Gold, bold: true, outline: 3);
        view.noticeText = UiKit.Label(box.GameObject, "NoticeText", 0, -45, 900, 220, "", 38, Palette.Text, outline: 2);
        box.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
    }
}
