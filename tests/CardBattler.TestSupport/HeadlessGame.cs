using System.Numerics;
using CardBattler.Engine.Backends.Headless;

namespace CardBattler.TestSupport;

/// <summary>
/// Runs the real "Manager" and "Stage" scenes headless, frame by frame, on the rig (a data folder of its
/// own, a seed, no network). Taps go through the same hit testing and handlers as a click in the window.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public TestRig Rig { get; }
    public string DataDir => Rig.DataDir;

    /// <param name="prepare">Changes the loaded game record before the battle scene sets itself up.</param>
    /// <param name="frameSeconds">The fixed game time of one frame.</param>
    /// <param name="launch">False leaves the start to <see cref="Launch"/>, for a caller that hooks in first.</param>
    /// <param name="failOnErrors">False for a caller that reports the logged errors itself (the soak).</param>
    public HeadlessGame(int seed = 1, string? dataDir = null, Action<GameParam>? prepare = null,
        Action<Config>? prepareConfig = null, GameSettings? settings = null, float frameSeconds = 1f / 60f, string? language = null,
        bool launch = true, bool failOnErrors = true)
    {
        Rig = new TestRig(seed, dataDir, language, settings, failOnErrors);
        Backend = new HeadlessBackend(frameSeconds);
        Host = new GameHost(Backend);
        if (launch) Launch(prepare, prepareConfig);
    }

    /// <summary>Starts the game: the shell loads the records and asks for the battle scene.</summary>
    public void Launch(Action<GameParam>? prepare = null, Action<Config>? prepareConfig = null)
    {
        GameScenes.Register(Host.Scenes);
        Host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        Host.RunFrame(); // Manager built: services added, catalogues made
        Host.RunFrame(); // first frame of the shell: records loaded, battle scene asked for
        prepare?.Invoke(SaveLoadManager.Instance!.GameParamData);
        prepareConfig?.Invoke(SaveLoadManager.Instance!.ConfigData);
    }

    public StageManager? Stage => Host.StageManager();
    /// <summary>The battle screen's hub; only once the battle scene is built.</summary>
    public StageUI Hub => Host.Hub() ?? throw new InvalidOperationException("there is no battle scene yet");

    public GameParam Record => SaveLoadManager.Instance!.GameParamData;
    public PlayerData Player => Record.playerData;
    public EnemyData Enemies => Record.enemyData;

    /// <summary>Errors that contain <paramref name="fragment"/> are part of what the test tries.</summary>
    public void ExpectError(string fragment) => Rig.ExpectError(fragment);

    /// <summary>Runs until the (current) battle scene has finished its set-up.</summary>
    public StageManager WaitForSetUp(double maxSeconds = 10)
    {
        if (!Host.RunUntil(() => Stage is { IsSetUp: true }, maxSeconds)) throw new TimeoutException("the battle scene did not set itself up");
        return Stage!;
    }

    /// <summary>Runs until the scene has been reloaded (a new stage manager) and set up again.</summary>
    public StageManager WaitForReload(StageManager old, double maxSeconds = 10)
    {
        if (!Host.RunUntil(() => Stage is { IsSetUp: true } s && s != old, maxSeconds)) throw new TimeoutException("the battle scene was not reloaded");
        return Stage!;
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Host.RunUntil(condition, maxSeconds);
    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);
    public void RunFrames(int count) => Host.RunFrames(count);

    /// <summary>Taps the centre of an object as a player would, and lets the frames of the tap run.</summary>
    public void Tap(GameObject target) => TapAt(target.Transform.CanvasCenter);

    public void TapAt(Vector2 canvasPoint)
    {
        Backend.QueueTap(canvasPoint);
        while (Backend.HasPendingInput) Host.RunFrame();
    }

    /// <summary>Taps an object only when a tap at its centre would reach it (shown, on top, not covered).</summary>
    public bool TryTap(GameObject? target)
    {
        if (!Reaches(target)) return false;
        Tap(target!);
        return true;
    }

    /// <summary>A tap at the object's centre would reach it: shown, grown, on top, not covered.</summary>
    public bool Reaches(GameObject? target)
    {
        if (target == null || !target.ActiveInHierarchy || target.Transform.LossyScale < 0.5f) return false;
        var hit = EventSystem.Raycast(Host, target.Transform.CanvasCenter);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }

    /// <summary>A named button inside one panel (names repeat across panels).</summary>
    public static GameObject? In(Component panel, string name) => panel.GameObject.FindDeep(name);

    /// <summary>Finds an object of the battle scene by name.</summary>
    public GameObject? Find(string name) => Host.FindInStage(name);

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
        try { Host.Dispose(); }
        finally { Rig.Dispose(); }
    }
}
