using System.Numerics;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;

namespace CardBattler.Tests.Support;

/// <summary>
/// Runs the real "Manager" and "Stage" scenes headless, frame by frame, on a temporary data folder.
/// Taps go through the same hit testing and handlers as a click in the window.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }
    readonly bool ownsDataDir;

    /// <param name="prepare">Changes the loaded game record before the battle scene sets itself up.</param>
    public HeadlessGame(int seed = 1, string? dataDir = null, Action<GameParam>? prepare = null,
        Action<Config>? prepareConfig = null, GameSettings? settings = null)
    {
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("cardbattler-test-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", DataDir);
        GameSettings.Current = settings ?? new GameSettings();
        // Tests never open a browser or reach the network.
        WebAddress.Opener = url => true;
        WebAddress.ClearOpened();
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Script(null);
        GameRandom.Seed(seed);
        Log.Clear();

        Backend = new HeadlessBackend();
        Host = new GameHost(Backend);
        GameScenes.Register(Host.Scenes);
        Host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        Host.RunFrame(); // Manager built: services added, catalogues made
        Host.RunFrame(); // first frame of the shell: records loaded, battle scene asked for
        prepare?.Invoke(SaveLoadManager.Instance!.GameParamData);
        prepareConfig?.Invoke(SaveLoadManager.Instance!.ConfigData);
    }

    public StageManager? Stage =>
        Host.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();

    public GameParam Record => SaveLoadManager.Instance!.GameParamData;
    public PlayerData Player => Record.playerData;
    public EnemyData Enemies => Record.enemyData;

    /// <summary>Runs until the (current) battle scene has finished its set-up.</summary>
    public StageManager WaitForSetUp(double maxSeconds = 10)
    {
        Assert.True(Host.RunUntil(() => Stage is { IsSetUp: true }, maxSeconds), "the battle scene did not set itself up");
        return Stage!;
    }

    /// <summary>Runs until the scene has been reloaded (a new stage manager) and set up again.</summary>
    public StageManager WaitForReload(StageManager old, double maxSeconds = 10)
    {
        Assert.True(Host.RunUntil(() => Stage is { IsSetUp: true } s && s != old, maxSeconds), "the battle scene was not reloaded");
        return Stage!;
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Host.RunUntil(condition, maxSeconds);
    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);
    public void RunFrames(int count) => Host.RunFrames(count);

    /// <summary>Taps the centre of an object as a player would, and lets the frames of the tap run.</summary>
    public void Tap(GameObject target)
    {
        Backend.QueueTap(target.Transform.CanvasCenter);
        while (Backend.HasPendingInput) Host.RunFrame();
    }

    public void TapAt(Vector2 canvasPoint)
    {
        Backend.QueueTap(canvasPoint);
        while (Backend.HasPendingInput) Host.RunFrame();
    }

    /// <summary>Taps an object only when a tap at its centre would reach it (shown, on top, not covered).</summary>
    public bool TryTap(GameObject? target)
    {
        if (target == null || !target.ActiveInHierarchy || target.Transform.LossyScale < 0.5f) return false;
        var hit = EventSystem.Raycast(Host, target.Transform.CanvasCenter);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject != target) continue;
            Tap(target);
            return true;
        }
        return false;
    }

    /// <summary>A named button inside one panel (names repeat across panels).</summary>
    public static GameObject? In(Component panel, string name) => panel.GameObject.FindDeep(name);

    /// <summary>Finds an object of the battle scene by name.</summary>
    public GameObject? Find(string name) => Host.Scenes.Get(GameScenes.Stage)?.FindDeep(name);

    /// <summary>Taps a card of the hand through its view's button.</summary>
    public void TapCard(CardData card)
    {
        var view = Stage!.GetCardObject(card);
        if (view == null) return;
        var button = view.GameObject.GetComponentInChildren<Button>();
        if (button != null) Tap(button.GameObject);
        else view.RaisePressed();
    }

    public void PressTurnEnd()
    {
        var button = Find("TurnEndBtn")?.GetComponent<Button>();
        if (button != null) Tap(button.GameObject);
        else Stage!.PressTurnEndBtn();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameRandom.Script(null);
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }
}
