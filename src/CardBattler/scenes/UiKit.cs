using System.Numerics;

namespace CardBattler.Scenes;

/// <summary>The one palette of the game (deep blue-violet panels, gold highlights, red damage, green heal, blue defence).</summary>
public static class Palette
{
    public static readonly Color PanelDeep = Color.Hex("#1E1A3Cf2");
    public static readonly Color Panel = Color.Hex("#2B2658");
    public static readonly Color PanelLight = Color.Hex("#3E3780");
    public static readonly Color PanelEdge = Color.Hex("#8C7CF0");
    public static readonly Color Dim = new(0.02f, 0.01f, 0.06f, 0.72f);
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldDeep = Color.Hex("#C98A12");
    public static readonly Color Damage = Color.Hex("#FF4D4D");
    public static readonly Color DamageDeep = Color.Hex("#B3261E");
    public static readonly Color Heal = Color.Hex("#4CD964");
    public static readonly Color HealDeep = Color.Hex("#1E8A3A");
    public static readonly Color Defence = Color.Hex("#4DA3FF");
    public static readonly Color DefenceDeep = Color.Hex("#1F5FB8");
    public static readonly Color Mana = Color.Hex("#3D8BFF");
    public static readonly Color Buff = Color.Hex("#FF9F1C");
    public static readonly Color Curse = Color.Hex("#A855F7");
    public static readonly Color Text = Color.Hex("#F5F3FF");
    public static readonly Color TextMuted = Color.Hex("#C9C2F2");
    public static readonly Color TextDark = Color.Hex("#1B1433");
    public static readonly Color Shadow = new(0, 0, 0, 0.85f);
    public static readonly Color Disabled = Color.Hex("#6B6785");

    /// <summary>The colour that tells an action kind (an icon or word always tells it too).</summary>
    public static Color ForAction(Act act) => act switch
    {
        Act.Atk => Damage,
        Act.Def => Defence,
        Act.Heal => Heal,
        Act.Buff => Buff,
        Act.Debuff => Curse,
        Act.Unusable => Curse,
        _ => PanelLight,
    };
}

/// <summary>Small builders the scene layouts use: boxes, labels, buttons, icons.</summary>
public static class UiKit
{
    public static GameObject Node(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(x, y, w, h);
        return go;
    }

    public static GameObject Stretched(GameObject parent, string name, float inset = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.Stretch(inset);
        return go;
    }

    /// <summary>
    /// A panel's root, stretched over the panel's own object. A root parked by its builder starts where the
    /// panel lifecycle parks it, below the screen, so nothing of it shows before the hub sets the panel up.
    /// </summary>
    public static GameObject PanelRoot(Component panel, string name, bool parked = false)
    {
        var root = Stretched(panel.GameObject, name);
        if (parked) root.Transform.AnchoredPosition = new Vector2(0, -Panel.ParkDistance);
        return root;
    }

    /// <summary>The text of a button made by <see cref="UiKit.TextButton"/>.</summary>
    public static Text Caption(Button button) => button.GameObject.Find("Label")!.GetComponent<Text>()!;

    /// <summary>A sprite-less box: panels, bars, badges.</summary>
    public static Image Box(GameObject parent, string name, float x, float y, float w, float h, Color color,
        float radius = 24, Color? outline = null, float outlineWidth = 0)
    {
        var go = Node(parent, name, x, y, w, h);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        if (outline is { } o)
        {
            img.OutlineColor = o;
            img.OutlineWidth = outlineWidth > 0 ? outlineWidth : 4;
        }
        return img;
    }

    public static Image Picture(GameObject parent, string name, float x, float y, float w, float h, Sprite? sprite, bool preserveAspect = true)
    {
        var go = Node(parent, name, x, y, w, h);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = preserveAspect;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(GameObject parent, string name, float x, float y, float w, float h, string value, float size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, float outline = 0)
    {
        var go = Node(parent, name, x, y, w, h);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color ?? Palette.Text;
        t.Alignment = align;
        t.Bold = bold;
        t.OutlineWidth = outline;
        return t;
    }

    /// <summary>A rounded button with a caption; at least 120 units tall for a thumb.</summary>
    public static Button TextButton(GameObject parent, string name, float x, float y, float w, float h, string caption,
        Color face, float textSize = 50, Color? textColor = null)
    {
        var bg = Box(parent, name, x, y, w, h, face, radius: Math.Min(36, h / 2), outline: new Color(1, 1, 1, 0.35f), outlineWidth: 4);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var label = Label(bg.GameObject, "Label", 0, 0, w - 24, h - 12, caption, textSize, textColor ?? Palette.Text, bold: true, outline: 3);
        label.Transform.Stretch(10);
        return button;
    }

    /// <summary>A button that is just a picture (menu icons, arrows).</summary>
    public static Button IconButton(GameObject parent, string name, float x, float y, float size, Sprite? icon, Color face)
    {
        var bg = Box(parent, name, x, y, size, size, face, radius: size / 2.6f, outline: new Color(1, 1, 1, 0.35f), outlineWidth: 4);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var pic = Picture(bg.GameObject, "Icon", 0, 0, size * 0.68f, size * 0.68f, icon);
        pic.RaycastTarget = false;
        return button;
    }

    /// <summary>A full-screen dimmed background that takes taps (and may close its panel).</summary>
    public static Button DimBackground(GameObject parent, string name = "DimBG", Color? color = null)
    {
        var go = Stretched(parent, name);
        go.Transform.SizeDelta = new Vector2(0, 0);
        var img = go.AddComponent<Image>();
        img.Color = color ?? Palette.Dim;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = null;
        button.PressedScale = 1f;
        return button;
    }

    /// <summary>The rounded box of a panel with its title strip.</summary>
    public static Image PanelBox(GameObject parent, string name, float x, float y, float w, float h)
    {
        // Opaque: the buttons of the screen below must not show through a panel's title or rows.
        var box = Box(parent, name, x, y, w, h, Palette.PanelDeep.WithAlpha(1f), radius: 40, outline: Palette.PanelEdge, outlineWidth: 5);
        return box;
    }

    /// <summary>A sprite from a list by name, or null.</summary>
    public static Sprite? Find(IReadOnlyList<Sprite> sprites, string name)
    {
        foreach (var s in sprites)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Pictures of the ui folder by file name ("coin", "mana", ...).</summary>
    public static Sprite? UiSprite(string name)
    {
        var path = Path.Combine(GameScenes.AssetsFolder, "ui", name + ".png");
        // Every card view asks for the same few pictures: one sprite each, read once.
        lock (uiSprites)
        {
            if (uiSprites.TryGetValue(path, out var known)) return known;
            var sprite = File.Exists(path) ? Sprite.FromPng(name, path) : null;
            if (sprite != null) uiSprites[path] = sprite;
            return sprite;
        }
    }

    static readonly Dictionary<string, Sprite> uiSprites = new(StringComparer.Ordinal);
}
