namespace CardBattler.Scenes;

/// <summary>Builders shared by the home screen, the deck screen and the confirm dialog.</summary>
public static class PanelKit
{
    /// <summary>
    /// A picture that shows nothing, with a warning naming the file, when its sprite is missing:
    /// a sprite-less image would otherwise draw as a plain white box.
    /// </summary>
    public static Image Picture(GameObject parent, string name, float x, float y, float w, float h, Sprite? sprite, bool preserveAspect = true)
    {
        var img = UiKit.Picture(parent, name, x, y, w, h, sprite, preserveAspect);
        if (sprite == null)
        {
            Log.Warning($"picture for {name} not found; it is left out");
            img.Color = Color.Clear;
        }
        return img;
    }

    /// <summary>A backdrop from assets/backgrounds by file name, or null when the file is missing.</summary>
    public static Sprite? BackdropSprite(string name)
    {
        var path = Path.Combine(GameScenes.AssetsFolder, "backgrounds", name + ".png");
        return File.Exists(path) ? Sprite.FromPng(name, path) : null;
    }

    /// <summary>
    /// An almost invisible full-screen image that takes taps, so nothing under an opening panel can be
    /// tapped before the panel's own background appears.
    /// </summary>
    public static Image TapBlocker(GameObject parent, string name = "TapBlocker")
    {
        var go = UiKit.Stretched(parent, name, -120);
        var img = go.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 1f / 255f);
        return img;
    }
}
