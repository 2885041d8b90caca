/*
 * Plays one prepared battle from the first hand to the win, by clicks at the centres of on-screen
 * boxes. Prepare shapes the save, WaitForOpenHand holds clicks on cards back until the hand
 * accepts them, and Changed, Gold, Bright and Brightness turn screenshots into numbers to compare.
 * The first part checks one attack and one Turn End in detail; the loop after it plays on until
 * the state reaches Turn.Win or the time runs out.
 */
using System.Diagnostics;
using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// The real game in its window on a prepared save, played with real mouse clicks sent through the
/// X server, and checked on the pixels of the screen.
/// </summary>
public sealed class BattleWindowTests
{
    readonly ITestOutputHelper output;

    public BattleWindowTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_clicked_card_leaves_the_hand_and_hurts_the_enemy_and_turn_end_hands_over_until_the_battle_is_won()
    {
        using var game = new GameWindow(output, Prepare, new GameOptions { Seed = 5 });
        var sm = game.WaitForSetUp();
        var ui = sm.stageUI;
        WaitForOpenHand(game, sm);
        var start = game.Screenshot("battle-start");

        var card = sm.deckController.hands.First(c => c.Param().actionType == Act.Atk);
        // The boxes are measured before the click, because the card leaves its slot and the same
        // patch of screen is compared afterwards.
        var cardBox = Box(sm.GetCardObject(card)!.GameObject);
        var hpBar = Box(sm.enemyStatus.d.enemyObjs[0].hpSlider.GameObject);
        double hpBefore = sm.enemyStatus.d.CurrentHPs[0];
        Assert.True(Bright(game, start, cardBox) > 0.05f, "the card is not drawn in the hand");

        game.ClickAt(Center(cardBox));
        game.Run(3);
        var mid = game.Screenshot("battle-mid-turn");
        Assert.DoesNotContain(card, sm.deckController.hands);
        Assert.True(sm.enemyStatus.d.CurrentHPs[0] < hpBefore, "the card did not hurt the front enemy");
        Assert.True(Changed(game, start, mid, cardBox) > 0.4f, "the card's place in the hand still looks the same");
        Assert.True(Changed(game, start, mid, hpBar) > 0.03f, "the front enemy's HP bar did not change on screen");

        var turnEnd = Box(ui.turnEndBtn.GameObject);
        // In the enemies' turn the gold share must fall below half of this one: from 0.6, for
        // example, to under 0.3.
        float goldBefore = Gold(game, mid, turnEnd);
        Assert.True(goldBefore > 0.4f, "Turn End is not drawn as the active gold button");
        game.ClickAt(Center(turnEnd));
        Assert.True(game.RunUntil(() => ui.turnEndBtnText.Value == "Enemy Turn", 10), "Turn End did not hand over to the enemies");
        game.Run(0.4);
        var enemy = game.Screenshot("battle-enemy-turn");
        Assert.True(Gold(game, enemy, turnEnd) < goldBefore / 2, "Turn End is not greyed in the enemies' turn");

        // Play on with real clicks until the line-up falls.
        var clock = Stopwatch.StartNew();
        // Each pass does one thing: run a frame outside the player's turn, click an affordable
        // attack card, click Turn End, or run a frame while an accepted Turn End takes effect. The
        // limit is real time, so a stalled battle ends the loop and fails the Turn.Win check
        // below.
        while (sm.CurrentTurn != Turn.Win && clock.Elapsed < TimeSpan.FromSeconds(150))
        {
            Assert.NotEqual(Turn.GameOver, sm.CurrentTurn);
            if (sm.CurrentTurn != Turn.Player)
            {
                game.Host.RunFrame();
                continue;
            }
            WaitForOpenHand(game, sm);
            var playable = sm.deckController.hands.FirstOrDefault(c => c.Param().actionType == Act.Atk && c.Param().manaCost <= sm.playerStatus.d.CurrentMana);
            // A hand card without a view cannot be clicked, so that case falls through to Turn
            // End.
            if (playable != null && sm.GetCardObject(playable) is { } view)
            {
                game.ClickAt(Center(Box(view.GameObject)));
                game.Run(0.8);
            }
            else if (!sm.TurnEndAccepted)
            {
                game.ClickAt(Center(turnEnd));
                game.Run(0.5);
            }
            else game.Host.RunFrame();
        }
        Assert.Equal(Turn.Win, sm.CurrentTurn);
        game.Run(1.6);
        var win = game.Screenshot("battle-win");
        Assert.False(ui.turnEndBtn.GameObject.ActiveInHierarchy);
        Assert.True(Brightness(win) < Brightness(mid) * 0.8, "the capture panel did not come up over the battle");
    }

    /// <summary>Level 2 of the first stage, past the tutorial, with a sturdy player and a weakened line-up.</summary>
    static void Prepare(GameParam record)
    {
        var d = record.playerData;
        d.step = 10;
        d.SubStage = 2;
        d.MaxHP = d.CurrentHP = 1000;
        d.eventList = new List<int> { 0, 0, 0, 0, 0, 0, 0, 0, 0, 9 };
        record.currentState = GameState.Idle;
        var e = record.enemyData;
        for (int i = 0; i < e.enemyCount; i++)
        {
            // Takes the smaller of the two, so HP stays within the enemy's maximum: a maximum of
            // 90 gives 40, a maximum of 25 gives 25.
            e.CurrentHPs[i] = Math.Min(e.MaxHPs[i], 40);
            e.Defenses[i] = 0;
        }
    }

    /// <summary>
    /// Costs 1.1 s of running on each call, even if the turn is already open.
    /// </summary>
    static void WaitForOpenHand(GameWindow game, StageManager sm)
    {
        game.WaitFor(() => sm.CurrentTurn == Turn.Player, "the player's turn did not open", 30);
        // The dealt cards take taps 0.2 s after they land; the banner is gone after 1 s.
        game.Run(1.1);
    }

    static Rect Box(GameObject go) => WindowSession.Bounds(go);
    static Vector2 Center(Rect r) => r.Center;

    static float Changed(GameWindow game, ScreenPixels a, ScreenPixels b, Rect canvasRect) => game.Session.Changed(a, b, canvasRect, 60);

    static float Gold(GameWindow game, ScreenPixels px, Rect canvasRect) =>
        game.Session.Share(px, canvasRect, p => p.R > 220 && p.G > 170 && p.B < 120);

    static float Bright(GameWindow game, ScreenPixels px, Rect canvasRect) =>
        game.Session.Share(px, canvasRect, p => p.R + p.G + p.B > 450);

    /// <summary>
    /// Mean of R + G + B over every second pixel in both directions, from 0 for black to 765 for
    /// white. A 1080 × 1920 picture gives 540 × 960 = 518,400 samples, which is also the divisor;
    /// the two agree for even sizes.
    /// </summary>
    static double Brightness(ScreenPixels px)
    {
        long sum = 0;
        for (int y = 0; y < px.Height; y += 2)
            for (int x = 0; x < px.Width; x += 2)
            {
                var p = px[x, y];
                sum += p.R + p.G + p.B;
            }
        return sum / (px.Width / 2.0 * (px.Height / 2.0));
    }
}
