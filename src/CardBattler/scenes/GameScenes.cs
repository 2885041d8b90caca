using CardBattler.App;

namespace CardBattler.Scenes;

/// <summary>Registers the game's scenes with the host: what an editor would have set up.</summary>
public static class GameScenes
{
    public const string Manager = "Manager";
    public const string Stage = "Stage";
    /// <summary>The banner and full-screen advert, drawn above every other scene.</summary>
    public const string AdOverlay = AdvertManager.OverlaySceneName;
    /// <summary>Notices about the save, above the battle scene.</summary>
    public const string StorageNotice = SaveLoadManager.NoticeSceneName;

    /// <summary>Where the game's pictures, sounds and font live (next to the executable).</summary>
    public static string AssetsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static void Register(SceneSystem scenes)
    {
        scenes.Register(Manager, ManagerScene.Build);
        scenes.Register(Stage, StageScene.Build);
        scenes.Register(AdOverlay, AdOverlayScene.Build);
        scenes.Register(StorageNotice, StorageNoticeScene.Build);
    }
}
