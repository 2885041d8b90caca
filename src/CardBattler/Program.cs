using System.Text.Json;
using CardBattler.Data;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using CardBattler.Engine.Storage;
using CardBattler.Scenes;

namespace CardBattler;

public static class Program
{
    const string Usage = "usage: CardBattler [--headless [--frames N]]";

    public static int Main(string[] args)
    {
        Log.Echo = true;
        bool headless = false;
        int? frames = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0:
                    frames = n;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // One game per data folder, held to the end; a second start changes nothing there.
        string dataFolder = SaveStore.DefaultFolder();
        if (DataFolderLock.TryAcquire(dataFolder, out var folderLock, out string lockReason) == DataFolderLock.Outcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"CardBattler is already running with the data folder {dataFolder}; close it there first.");
            return 2;
        }
        using var heldFolder = folderLock;

        GameHost host;
        try { host = CreateHost(headless); }
        catch (Exception e)
        {
            // A start that cannot be made says why in one line; the window's own message is already one.
            Console.Error.WriteLine(e is WindowUnavailableException ? e.Message : $"The game could not start: {e.Message}");
            return 2;
        }

        using var _ = host;
        Start(host);
        if (frames is int count)
        {
            for (int i = 0; i < count && !host.QuitRequested && !host.Backend.ShouldClose; i++) host.RunFrame();
            host.Quit();
        }
        else host.Run();
        return 0;
    }

    /// <summary>
    /// The one place the host and its backend are made; app-wide services hook in here. The window
    /// opens on the cover's colour, so the player never waits on a black window.
    /// </summary>
    internal static GameHost CreateHost(bool headless, IAudioBackend? audio = null)
    {
        var host = new GameHost(headless ? new HeadlessBackend() : new RaylibBackend(new RaylibWindowOptions { FirstColor = StageScene.CoverColor }, audio));
        // After the window's first frame: started earlier it would slow the window's opening.
        WarmRecordSerializer();
        return host;
    }

    /// <summary>
    /// The first read of the save builds the serializer's picture of the records (reflection and
    /// compiling, a tenth of a second); on a worker while the window opens, the read itself is then quick.
    /// </summary>
    static void WarmRecordSerializer() => Task.Run(() =>
    {
        try
        {
            var o = SaveStore.SerializerOptions;
            // The records' descriptions; the game record itself cannot be made before the catalogues
            // exist, but the parts it is made of can, and they share its compiled readers.
            foreach (var t in new[] { typeof(GameParam), typeof(PlayerData), typeof(EnemyData), typeof(CardData), typeof(BuffData), typeof(Config) })
                o.GetTypeInfo(t);
            JsonSerializer.Deserialize<Config>(JsonSerializer.SerializeToUtf8Bytes(new Config(), o), o);
            var card = JsonSerializer.SerializeToUtf8Bytes(new List<CardData> { new(Mon.Fang) { lv = 2 } }, o);
            JsonSerializer.Deserialize<List<CardData>>(card, o);
            var buffs = JsonSerializer.SerializeToUtf8Bytes(new List<List<BuffData>> { new() { new BuffData(Buff.Poison, 1, 2) } }, o);
            JsonSerializer.Deserialize<List<List<BuffData>>>(buffs, o);
            JsonSerializer.Deserialize<Dictionary<Mon, bool>>(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<Mon, bool> { [Mon.Fang] = true }, o), o);
            JsonSerializer.Deserialize<Dictionary<RewardCheck, int>>(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<RewardCheck, int> { [default] = 1 }, o), o);
            JsonSerializer.Deserialize<List<double>>("[1.5]"u8, o);
            JsonSerializer.Deserialize<List<int>>("[1]"u8, o);
            JsonSerializer.Deserialize<List<Mon>>(JsonSerializer.SerializeToUtf8Bytes(new List<Mon> { Mon.Fang }, o), o);
            JsonSerializer.Deserialize<List<Item>>(JsonSerializer.SerializeToUtf8Bytes(new List<Item> { default }, o), o);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Only a head start: the real read reports any problem itself.
        }
    });

    /// <summary>The game's start on a made host: its scenes, then the app shell's scene, which loads the rest.</summary>
    internal static void Start(GameHost host)
    {
        GameScenes.Register(host.Scenes);
        host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
    }
}
