using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>
/// The battle scene for the information panels' tests: a chosen level past the tutorial, the
/// language chosen at the shell's start (the scene builds its captions from it), and the record,
/// the settings or the data folder prepared as a test needs.
/// </summary>
static class PanelGame
{
    public static HeadlessGame Start(bool jpn = false, int stage = 1, int subStage = 2, int step = 10,
        Action<GameParam>? prepare = null, Action<Config>? prepareConfig = null, string? dataDir = null,
        GameSettings? settings = null, List<int>? plan = null)
    {
        return new HeadlessGame(language: jpn ? "ja" : "en", dataDir: dataDir, settings: settings, prepareConfig: prepareConfig, prepare: r =>
        {
            var d = r.playerData;
            d.step = step;
            d.Stage = stage;
            d.StageHigh = Math.Max(d.StageHigh, stage);
            d.SubStage = subStage;
            d.eventList = plan ?? new List<int> { 0, 0, 0, 0, 0, 0, 0, 0, 0, 9 };
            r.currentState = GameState.Idle;
            prepare?.Invoke(r);
        });
    }

    /// <summary>Whether anything of a panel is on screen: a visible graphic of its holder inside the canvas.</summary>
    public static bool OnScreen(this HeadlessGame game, string panelClass)
    {
        var holder = game.Find(panelClass + "Holder")!;
        var graphics = new List<Graphic>();
        holder.GetComponentsInChildren(graphics);
        return graphics.Exists(g => g.Alpha > 0 && g.Transform.CanvasCenter.Y is > -960 and < 960 && g.Transform.CanvasCenter.X is > -540 and < 540);
    }

    public static void RunUntilTurnIs(this HeadlessGame game, Turn turn) =>
        Assert.True(game.RunUntil(() => game.Stage!.CurrentTurn == turn, 20), $"the battle never reached {turn}");

    /// <summary>Taps the dim background of a full-screen panel where no panel box lies: over the top bar.</summary>
    public static void TapBackground(this HeadlessGame game) => game.TapAt(new System.Numerics.Vector2(0, 880));

    /// <summary>Canvas bounds of an object's rect.</summary>
    public static Rect Bounds(GameObject go) => CanvasRenderer.CanvasBounds(go.Transform.Rect, go.Transform.LocalToCanvas);

    /// <summary>How many effect sources are sounding now.</summary>
    public static int SoundsPlaying() => SoundManager.Instance!.Sources.Count(s => s.IsPlaying);

    /// <summary>Lets every effect that sounds now end, so a test can tell whether a tap clicks.</summary>
    public static void WaitForSilence(this HeadlessGame game) =>
        Assert.True(game.RunUntil(() => SoundsPlaying() == 0, 10), "the effects never fell silent");

    public static float Gap(Rect a, Rect b)
    {
        float dx = MathF.Max(0, MathF.Max(a.X - b.XMax, b.X - a.XMax));
        float dy = MathF.Max(0, MathF.Max(a.Y - b.YMax, b.Y - a.YMax));
        return MathF.Max(dx, dy);
    }

    /// <summary>Every active button under an object is thumb sized and keeps its distance from the others.</summary>
    public static void AssertThumbFriendly(GameObject root)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        // Full-screen backgrounds lie behind everything; they are not buttons among the others.
        var boxes = buttons.Select(b => (b, r: Bounds(b.GameObject))).Where(x => x.r.Width < 1080).ToList();
        foreach (var (b, r) in boxes)
        {
            Assert.True(r.Width >= 120 && r.Height >= 120, $"{b.GameObject.Name} is {r.Width}x{r.Height}");
            Assert.True(r.Y >= StageScene.BannerStripTop && r.YMax <= 960 && r.X >= -540 && r.XMax <= 540, $"{b.GameObject.Name} leaves the usable screen: {r}");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.True(Gap(boxes[i].r, boxes[j].r) >= 16, $"{boxes[i].b.GameObject.Name} and {boxes[j].b.GameObject.Name} are too close");
    }
}
