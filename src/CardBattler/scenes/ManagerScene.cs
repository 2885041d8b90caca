using CardBattler.App;

namespace CardBattler.Scenes;

/// <summary>The app shell's scene: the game manager, music, effects, sprite lists and a camera.</summary>
public static class ManagerScene
{
    public static void Build(Scene scene)
    {
        var assets = GameScenes.AssetsFolder;

        var images = scene.CreateRoot("ImageManager").AddComponent<ImageManager>();
        images.bgSprites = Sprite.LoadFolder(Path.Combine(assets, "backgrounds"));
        images.monsterSprites = Sprite.LoadFolder(Path.Combine(assets, "monsters"));
        images.iconSprites = Sprite.LoadFolder(Path.Combine(assets, "icons"));
        images.itemSprites = Sprite.LoadFolder(Path.Combine(assets, "icons"));
        // The pictures are read on worker threads while the first frames run; the backdrops, the
        // largest and first drawn, go first.
        var ui = Sprite.LoadFolder(Path.Combine(assets, "ui"));
        GameHost.Current?.Backend.Preload(images.bgSprites.Concat(ui).Concat(images.iconSprites).Concat(images.monsterSprites));

        AudioSetup.Build(scene, assets);

        var camera = scene.CreateRoot("ManagerCamera");
        var manager = scene.CreateRoot("GameManager").AddComponent<GameManager>();
        manager.managerCamera = camera;
    }
}
