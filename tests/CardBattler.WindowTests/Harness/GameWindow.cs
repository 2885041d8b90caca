using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>How a game in a window is started.</summary>
sealed record GameOptions
{
    public string Language { get; init; } = "en";
    public GameSettings? Settings { get; init; }
    /// <summary>The seed of the random source; null leaves it running on (a relaunch within one test).</summary>
    public int? Seed { get; init; } = 3;
    /// <summary>A data folder to keep (a relaunch on the same save); a temporary one is made and removed when not set.</summary>
    public string? DataDir { get; init; }
    public RaylibWindowOptions? Window { get; init; }
    /// <summary>Game seconds per real second.</summary>
    public float TimeScale { get; init; } = 1f;
}

/// <summary>
/// The whole game in a real window, in this process, on a data folder of its own, played with the
/// real mouse. The record can be prepared after the shell has loaded it and before the battle scene
/// reads it. One per test; made, run and closed on the test's thread.
/// </summary>
sealed class GameWindow : IDisposable
{
    public const string Title = "Card Battler window test";

    public readonly WindowSession Session;
    public GameHost Host => Session.Host;
    public RaylibBackend Backend => Session.Backend;
    public readonly TestRig Rig;
    public string DataDir => Rig.DataDir;

    readonly ITestOutputHelper output;

    public GameWindow(ITestOutputHelper output, Action<GameParam>? prepare = null, GameOptions? options = null)
    {
        this.output = output;
        options ??= new GameOptions();
        VirtualScreen.Require();
        // The scene's captions are chosen when it is built, from the language found at start.
        Rig = new TestRig(options.Seed, options.DataDir, options.Language, options.Settings);

        Session = new WindowSession(output, options: options.Window ?? new RaylibWindowOptions { Title = Title });
        Time.TimeScale = options.TimeScale;
        GameScenes.Register(Host.Scenes);
        Host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        // The shell is built, then on its first frame loads the records and asks for the battle scene.
        Host.RunFrames(2);
        prepare?.Invoke(Record);
    }

    /// <summary>The home screen, past the tutorial, shown and settled.</summary>
    public static GameWindow AtHome(ITestOutputHelper output, Action<PlayerData>? prepare = null, string language = "en")
    {
        var game = new GameWindow(output, r =>
        {
            r.currentState = GameState.Home;
            r.playerData.step = 10;
            prepare?.Invoke(r.playerData);
        }, new GameOptions { Language = language, Seed = 7 });
        game.WaitForSetUp();
        game.WaitFor(() => game.UI is { homePanel.panelObj.ActiveSelf: true } ui &&
                           ui.homePanel.panelObjRT.AnchoredPosition == Vector2.Zero, "the home screen did not come up");
        game.Run(0.5);
        return game;
    }

    // battle, battle, shop, battle, fairy, battle, battle, chest, battle, boss
    public static readonly int[] Plan = { 0, 0, 1, 0, 2, 0, 0, 4, 0, 9 };

    /// <summary>A level of a fixed plan (a shop, a fairy, a battle), past the tutorial, with the cover gone and the panel in.</summary>
    public static GameWindow OnLevel(ITestOutputHelper output, int level, Action<PlayerData>? prepare = null, string language = "en",
        GameSettings? settings = null)
    {
        var game = new GameWindow(output, r =>
        {
            var d = r.playerData;
            d.step = 10;
            d.SubStage = level;
            d.eventList = Plan.ToList();
            r.currentState = Plan[level - 1] is 0 or 9 ? GameState.Idle : GameState.Event;
            prepare?.Invoke(d);
        }, new GameOptions { Language = language, Settings = settings, Seed = 5 });
        game.WaitForSetUp();
        game.Run(1.0);
        return game;
    }

    /// <summary>Level 2 of the first stage, a battle, past the tutorial, with the cover gone.</summary>
    public static GameWindow InBattle(ITestOutputHelper output, string language = "en", Action<GameParam>? prepare = null, GameSettings? settings = null)
    {
        var game = new GameWindow(output, r =>
        {
            var d = r.playerData;
            d.step = 10;
            d.SubStage = 2;
            d.eventList = new List<int> { 0, 0, 0, 0, 0, 0, 0, 0, 0, 9 };
            r.currentState = GameState.Idle;
            prepare?.Invoke(r);
        }, new GameOptions { Language = language, Settings = settings });
        game.WaitForSetUp();
        game.Run(0.8);
        return game;
    }

    public StageManager? Stage => Host.StageManager();
    public StageUI UI => Host.Hub()!;
    public GameParam Record => SaveLoadManager.Instance!.GameParamData;
    public PlayerData Player => Record.playerData;

    public StageManager WaitForSetUp(StageManager? old = null)
    {
        WaitFor(() => Stage is { IsSetUp: true } s && s != old, "the battle scene did not set itself up", 20);
        return Stage!;
    }

    public bool RunUntil(Func<bool> condition, double gameSeconds = 10) => Session.RunUntil(condition, gameSeconds);
    public void Run(double gameSeconds) => Session.Run(gameSeconds);
    public void WaitFor(Func<bool> condition, string what, double gameSeconds = 10) => Session.WaitFor(condition, what, gameSeconds);

    public void Click(GameObject target) => Session.Click(target);
    public void Click(Component target) => Session.Click(target.GameObject);
    public void ClickAt(Vector2 canvasPoint) => Session.ClickAt(canvasPoint);

    public ScreenPixels Screenshot(string name) => Session.Screenshot(name);
    public float Share(ScreenPixels px, GameObject go, Func<(byte R, byte G, byte B, byte A), bool> test) => Session.Share(px, go, test);

    /// <summary>The screen drawn once with a change made, then the change undone; no frame runs between.</summary>
    public ScreenPixels With(Action change, Action undo)
    {
        change();
        try { return Backend.CaptureScreen(); }
        finally { undo(); }
    }

    /// <summary>Share of an object's on-screen box that is not the colour of the given panel.</summary>
    public float Drawn(ScreenPixels px, GameObject go, Color panel) =>
        Session.Share(px, go, p => Math.Abs(p.R - panel.R * 255) + Math.Abs(p.G - panel.G * 255) + Math.Abs(p.B - panel.B * 255) > 60);

    /// <summary>Texts under a path that do not fit their boxes with the game's font.</summary>
    public List<string> Overflowing(string pathPart) =>
        CanvasRenderer.FindOverflowingTexts(Host, Backend.TextMeasurer)
            .Where(t => t.GameObject.Path.Contains(pathPart)).Select(t => $"{t.GameObject.Path} \"{t.Value}\"").ToList();

    /// <summary>Every text shown under an object: drawn with real glyphs, fitting its rect, and not too small to read.</summary>
    public void AssertTextsFit(GameObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            if (string.IsNullOrEmpty(t.Value)) continue;
            Assert.Equal("", Backend.Fonts.MissingGlyphs(t.Value));
            Assert.True(t.GetLayout(Backend.TextMeasurer).Fits, $"text does not fit: {t.GameObject.Path} \"{t.Value}\"");
            Assert.True(t.GetLayout(Backend.TextMeasurer).FontSize >= 28, $"text below size 28: {t.GameObject.Path}");
        }
    }

    /// <summary>The player closes the window by its close box, and the game's own loop ends as it does for a player.</summary>
    public void CloseAsPlayer()
    {
        X11.RequestClose(((IClickable)Session).WindowId);
        WaitFor(() => Backend.ShouldClose, "the window did not take the close request", 5);
        Host.Run();
    }

    public void Dispose()
    {
        output.WriteLine($"closed the game window: {Time.FrameCount} frames in {Time.RealTimeSinceStart:0.0} s");
        try { Session.Dispose(); }
        finally { Rig.Dispose(); }
    }
}
