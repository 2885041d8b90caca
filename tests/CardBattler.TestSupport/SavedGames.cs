using CardBattler.Engine.Backends.Headless;

namespace CardBattler.TestSupport;

/// <summary>Data folders holding a save the game itself wrote, for starts that must open on a given screen.</summary>
public static class SavedGames
{
    /// <summary>Writes into the folder a save that opens on the home screen (tutorial done, 250 coins) and returns the folder.</summary>
    public static string AtHome(string folder)
    {
        var before = Environment.GetEnvironmentVariable("CARDBATTLER_DATA_DIR");
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", folder);
        try
        {
            GameSettings.Current = new GameSettings();
            using var host = new GameHost(new HeadlessBackend());
            GameScenes.Register(host.Scenes);
            host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
            host.RunFrames(2);
            var record = SaveLoadManager.Instance!.GameParamData;
            record.playerData.step = 10;
            record.playerData.Coin = 250;
            record.currentState = GameState.Home;
            SaveLoadManager.Instance.SaveGameParamData();
            return folder;
        }
        finally { Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", before); }
    }
}
