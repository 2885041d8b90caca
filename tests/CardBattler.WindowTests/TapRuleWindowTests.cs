using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;
using static CardBattler.WindowTests.WindowSession;

namespace CardBattler.WindowTests;

/// <summary>
/// Taps that land as a screen changes under the finger, by real clicks: a press counts only on a
/// control that was already shown when it began, and a part that is not drawn takes no tap.
/// The game clock is stopped at the moment of the tap, so the moment is exact however slow the machine.
/// </summary>
public class TapRuleWindowTests
{
    readonly ITestOutputHelper output;

    public TapRuleWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Runs until the moment comes, then stops the game clock there.</summary>
    static void FreezeWhen(GameWindow game, Func<bool> moment, string what)
    {
        Assert.True(game.Session.RunUntilFrame(moment), what);
        Time.TimeScale = 0;
    }

    /// <summary>Drawn, at least this large, and still popping in.</summary>
    static bool Popping(Button b, float atLeast) =>
        b.GameObject.ActiveInHierarchy && b.Transform.LocalScale.X >= atLeast && b.Transform.LocalScale.X < 0.999f;

    static bool PoppedIn(Button b) => b.GameObject.ActiveInHierarchy && b.Transform.LocalScale.X >= 0.999f;

    // A slow motion of the entrance gives every frame rate frames inside each moment that is looked for.
    const float SlowMotion = 0.05f;

    [Fact]
    public void Taps_on_Turn_End_while_the_last_hit_lands_reach_neither_back_to_home_nor_start()
    {
        // One hit from the front enemy ends the run.
        using var game = GameWindow.InBattle(output, prepare: r =>
        {
            var d = r.playerData;
            (d.MaxHP, d.CurrentHP, d.Defense) = (100, 1, 0);
            var e = r.enemyData;
            e.enemyCount = 1;
            e.Monsters = new List<Mon> { Mon.Fang };
            e.Atks = new List<double> { 500 };
            e.Defenses = new List<double> { 0 };
            e.MaxHPs = new List<double> { 1000 };
            e.CurrentHPs = new List<double> { 1000 };
            e.buffs = new List<List<BuffData>> { new() };
        });
        var sm = game.Stage!;
        game.WaitFor(() => sm.CurrentTurn == Turn.Player, "the player's turn did not come", 20);
        game.Run(1.2);
        var spot = Bounds(sm.stageUI.turnEndBtn.GameObject).Center;
        int runs = game.Player.RetryCount;

        game.ClickAt(spot);
        Assert.True(sm.TurnEndAccepted, "Turn End did not take the click");
        var defeat = sm.stageUI.gameOverPanel;
        var home = defeat.btns[0];

        // The last hit lands and the defeat panel comes in: "Back to home" pops in under the finger.
        game.WaitFor(() => defeat.panelObj.ActiveSelf, "the defeat panel did not open", 20);
        Time.TimeScale = SlowMotion;
        FreezeWhen(game, () => Popping(home, 0.9f) && WindowSession.Bounds(home.GameObject).Contains(spot),
            "Back to home did not come over the spot");
        var px = game.Screenshot("tap-rule-defeat-entering");
        game.ClickAt(spot);
        Time.TimeScale = 1;
        Assert.Same(sm, game.Stage);
        Assert.Equal(GameState.GameOver, sm.CurrentGameState);
        Assert.Equal(runs, game.Player.RetryCount);
        Assert.True(game.Share(px, home.GameObject, p => !Dark(p)) > 0.2f, "Back to home was not on screen yet");

        // Once the panel is fully there, a second tap on the same spot goes home as usual: the home
        // screen comes up and no run has been started by that tap.
        game.WaitFor(() => PoppedIn(home), "the defeat panel's buttons did not finish popping in");
        game.Run(0.1);
        game.ClickAt(spot);
        var atHome = game.WaitForSetUp(sm);
        game.WaitFor(() => atHome.stageUI.homePanel is { panelObj.ActiveSelf: true } h && h.panelObjRT.AnchoredPosition == Vector2.Zero,
            "the home screen did not come up");
        Assert.Equal(GameState.Home, atHome.CurrentGameState);
        Assert.Equal(runs, game.Player.RetryCount);
    }

    [Fact]
    public void Taps_on_the_hand_after_a_kill_do_not_leave_the_captured_card_out()
    {
        // Every enemy one hit from its end.
        using var game = GameWindow.InBattle(output, prepare: r =>
        {
            var e = r.enemyData;
            for (int i = 0; i < e.enemyCount; i++) (e.CurrentHPs[i], e.Defenses[i]) = (1, 0);
        });
        var sm = game.Stage!;
        game.WaitFor(() => sm.CurrentTurn == Turn.Player, "the player's turn did not come", 20);
        game.Run(1.2);
        int level = game.Player.SubStage;
        var spot = new Vector2(StageScene.HandX[3], StageScene.HandY);
        var panel = sm.stageUI.getPanel;
        var leaveOut = panel.close1Btn;

        // Attack until the line-up falls.
        while (sm.CurrentTurn == Turn.Player && sm.enemyStatus.d.CurrentHPs.Any(hp => hp > 0))
        {
            var card = sm.deckController.hands.FirstOrDefault(c => c.Param().actionType == Act.Atk && c.Param().manaCost <= game.Player.CurrentMana);
            Assert.NotNull(card);
            game.Click(sm.GetCardObject(card!)!.cardBtn);
            game.Run(0.5);
        }
        game.WaitFor(() => panel.panelObj.ActiveSelf, "the capture panel did not open", 20);
        Time.TimeScale = SlowMotion;
        var captured = panel.setCardData!;
        // Just drawn over the hand, and again almost at full size.
        foreach (float size in new[] { 0.1f, 0.9f })
        {
            FreezeWhen(game, () => Popping(leaveOut, size) && WindowSession.Bounds(leaveOut.GameObject).Contains(spot),
                "Leave out did not come over the hand");
            game.ClickAt(spot);
            Time.TimeScale = SlowMotion;
            Assert.Equal(level, game.Player.SubStage);
            Assert.True(captured.isAssignedDeck, "a tap meant for the hand left the captured card out");
        }
        Time.TimeScale = 1;

        // The same spot, once the choices are there, leaves it out as the player asked.
        game.WaitFor(() => PoppedIn(leaveOut), "the capture panel's buttons did not finish popping in");
        game.Run(0.1);
        game.ClickAt(spot);
        Assert.Equal(level + 1, game.Player.SubStage);
        Assert.False(captured.isAssignedDeck);
    }

    [Fact]
    public void A_button_shrunk_to_its_hidden_size_is_neither_drawn_nor_clicked()
    {
        var clicks = new List<string>();
        Button? hidden = null;
        var back = Color.Hex("#1b1640");
        using var win = new WindowSession(output, scene =>
        {
            var canvas = Backdrop(scene, back);
            canvas.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("backdrop"));
            var go = Place("HiddenChoice", canvas.Transform, 0, 0, 500, 300);
            go.AddComponent<Image>().Color = Color.Hex("#40e040");
            hidden = go.AddComponent<Button>();
            hidden.OnClick.AddListener(() => clicks.Add("hidden"));
            go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        }, new RaylibWindowOptions { Title = "Card Battler hidden part test" });

        var px = win.Screenshot("tap-rule-hidden-part");
        Assert.Equal(0f, win.Share(px, new Rect(-10, -10, 20, 20), p => p.G > 150));

        win.ClickAt(Vector2.Zero);
        Assert.Equal(new[] { "backdrop" }, clicks);

        // Popped in, the same click reaches it.
        hidden!.Transform.LocalScale = Vector3.One;
        win.Host.RunFrame();
        win.ClickAt(Vector2.Zero);
        Assert.Equal(new[] { "backdrop", "hidden" }, clicks);
    }
}
