namespace CardBattler.TestSupport;

/// <summary>Where the battle scene's controller and hub are found, for tests, players and tools alike.</summary>
public static class SceneLookup
{
    /// <summary>The stage manager of the loaded battle scene; null before it is built or while it reloads.</summary>
    public static StageManager? StageManager(this GameHost host) =>
        host.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();

    /// <summary>The battle screen's hub, once the battle scene is built.</summary>
    public static StageUI? Hub(this GameHost host) => host.StageManager()?.stageUI;

    /// <summary>An object of the battle scene by name.</summary>
    public static GameObject? FindInStage(this GameHost host, string name) => host.Scenes.Get(GameScenes.Stage)?.FindDeep(name);
}
