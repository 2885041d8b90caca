/*
 * Checks the tutorial talk: which text and portrait it shows, when it may be closed, and how
 * closing moves the player's step. ActivatePanel takes a talk group, and the text follows from
 * that group, the step and the language; closing a talk of group 0 adds one to the step, while
 * other groups leave it alone. One test plays a real battle from a new game, another checks that a
 * later game stays quiet, and the rest open talks by hand on the home screen.
 */
using System.Numerics;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>The tutorial talk: its texts and portraits, the close guard, and the walk through the first steps.</summary>
public class TalkPanelTests
{
    /// <summary>
    /// Compared character by character, including the mix of straight and curly apostrophes, so an
    /// edit to the game's texts must be repeated here exactly.
    /// </summary>
    const string Step0En = "Fairy Pipsa:\nLet's go sir Orvina!\nLet’s go collect card monsters!";
    const string Step1En = "Fairy Pipsa:\nTap a card.\nYou can Attack or Defense by card type.";
    const string Step2En = "Fairy Pipsa:\nThe top-left corner of the card is its mana cost.\nWhen you've used up all your mana, tap Turn End.";
    const string Step3En = "Fairy Pipsa:\nthe enemy's head shows their next action.\nTap the enemy to see more detailed information.";
    const string AttackHintEn = "Fairy Pipsa:\nbecause of your tap Attack card,\ndamage to enemy!";
    const string DefenceHintEn = "Fairy Pipsa:\nincrease defense value of bottom-left corner,\nyou can cut next enemy attack!";

    /// <summary>
    /// Takes the GameParam it ignores so that it can be called with the prepare callback's
    /// argument; the SaveLoadManager already exists at that point.
    /// </summary>
    static void English(GameParam _) => SaveLoadManager.Instance!.languageJpn = false;

    /// <summary>A game on the home screen, so no battle opens talks of its own.</summary>
    static HeadlessGame AtHome() => new(prepare: r =>
    {
        English(r);
        r.playerData.step = 10;
        r.currentState = GameState.Home;
    });

    static TalkPanel Talk(HeadlessGame game) => game.Hub.talkPanel;

    /// <summary>
    /// Closing is locked for a while after opening, so this waits up to two seconds for a button
    /// that is both shown and enabled, and fails if none comes.
    /// </summary>
    static void CloseWhenAllowed(HeadlessGame game)
    {
        var talk = Talk(game);
        Assert.True(game.RunUntil(() => talk.closeBtn.Interactable && talk.closeBtn.GameObject.ActiveSelf, 2));
        game.Tap(talk.closeBtn.GameObject);
    }

    /// <summary>
    /// Joins the names of the visible portraits. None gives an empty string and two give a
    /// comma-separated pair, so comparing with one name also proves that no other portrait shows.
    /// </summary>
    static string Portrait(TalkPanel talk) =>
        string.Join(",", new[] { talk.fairyObj, talk.marnellObj, talk.orubinaObj }.Where(o => o.ActiveSelf).Select(o => o.Name));

    [Fact]
    public void A_new_game_walks_the_tutorial_through_its_first_steps_in_order()
    {
        using var game = new HeadlessGame(prepare: r =>
        {
            English(r);
            // Large hit points on both sides keep the battle from ending before the tutorial
            // reaches step 4.
            r.playerData.MaxHP = r.playerData.CurrentHP = 1000;
            r.enemyData.MaxHPs[0] = r.enemyData.CurrentHPs[0] = 5000;
        });
        var sm = game.WaitForSetUp();
        var talk = Talk(game);
        Assert.Equal(0, game.Player.step);

        // The greeting: readable at 0.2 s, closable from 0.8 s.
        Assert.True(talk.panelObj.ActiveSelf);
        Assert.Equal(Step0En, talk.talkText.Value);
        Assert.Equal(3, talk.talkText.Value.Split('\n').Length);
        // At 0.1 s the text still waits at waitPos with no portrait; the next 0.15 s passes the
        // 0.2 s mark and both appear.
        game.RunSeconds(0.1);
        Assert.Equal(talk.waitPos, talk.talkTextObjRT.AnchoredPosition);
        Assert.Equal("", Portrait(talk));
        game.RunSeconds(0.15);
        Assert.Equal(new Vector2(0, 600), talk.talkTextObjRT.AnchoredPosition);
        Assert.Equal("Fairy", Portrait(talk));
        // Brings the total to 0.5 s, short of the 0.8 s at which closing is allowed, so this tap
        // must do nothing.
        game.RunSeconds(0.25);
        game.Tap(talk.closeBtn.GameObject);
        Assert.True(talk.panelObj.ActiveSelf);
        Assert.Equal(0, game.Player.step);
        // The battle waits for the greeting to be closed.
        Assert.False(sm.IsBattleStarted && sm.CurrentTurn == Turn.Player);
        CloseWhenAllowed(game);
        Assert.False(talk.panelObj.ActiveSelf);
        Assert.Equal(1, game.Player.step);
        Assert.Equal(talk.waitPos, talk.talkTextObjRT.AnchoredPosition);

        // Play on as a player would, closing every talk that opens, until the tutorial reaches step 4.
        var stepTexts = new List<string>();
        var hints = new List<string>();
        // A limit of 60 seconds of game time ends the loop if the tutorial stalls; the text
        // comparison after it then fails.
        double end = Time.TimeSinceStart + 60;
        while (game.Player.step < 4 && Time.TimeSinceStart < end)
        {
            if (talk.panelObj.ActiveSelf)
            {
                Assert.True(game.RunUntil(() => talk.closeBtn.Interactable, 2));
                Assert.Equal("Fairy", Portrait(talk));
                // Both are read before the tap, because closing the talk changes the step they are
                // compared with.
                int group = talk.GroupNumber, before = game.Player.step;
                (group == 0 ? stepTexts : hints).Add(talk.talkText.Value);
                game.Tap(talk.closeBtn.GameObject);
                Assert.False(talk.panelObj.ActiveSelf);
                Assert.Equal(before + (group == 0 ? 1 : 0), game.Player.step);
                continue;
            }
            if (sm.CurrentTurn == Turn.Player && !sm.TurnEndAccepted)
            {
                // Picks a card the player can afford and can tap now. A card with no object yet
                // gives null, which is not equal to true, so it is passed over.
                var card = sm.deckController.hands.FirstOrDefault(c =>
                    c.Param().manaCost <= game.Player.CurrentMana && sm.GetCardObject(c)?.cardBtn.Interactable == true);
                // Without such a card the turn ends if the whole hand costs too much, which also
                // holds for an empty hand. If a card is affordable but not yet tappable, a frame
                // passes and the loop looks again.
                if (card != null) game.TapCard(card);
                else if (sm.deckController.hands.All(c => c.Param().manaCost > game.Player.CurrentMana)) game.PressTurnEnd();
                else game.Host.RunFrame();
                continue;
            }
            game.Host.RunFrame();
        }

        // Closing steps 1, 2 and 3 leads to step 4, so exactly these three texts must have come,
        // in this order.
        Assert.Equal(new[] { Step1En, Step2En, Step3En }, stepTexts);
        Assert.All(hints, h => Assert.Contains(h, new[] { AttackHintEn, DefenceHintEn }));
        // Playing several cards of one type must not bring the same hint twice.
        Assert.Equal(hints.Distinct().Count(), hints.Count);
    }

    /// <summary>
    /// Rows with an empty text cover steps that have none: the talk still opens, and closing it
    /// still adds one, so -1 becomes 0.
    /// </summary>
    public static TheoryData<int, int, bool, string, string, int> Talks => new()
    {
        // step, talk group, Japanese, text, portrait, step after closing
        { 1, 1, false, AttackHintEn, "Fairy", 1 },
        { 1, 2, false, DefenceHintEn, "Fairy", 1 },
        { 3, 2, true, "妖精ピプサ：\n防御カードで画面左下の防御値が増えましたね！\n次のターンの敵の攻撃をこのぶん軽減できます！", "Fairy", 3 },
        { 4, 0, true, "妖精ピプサ：\nカードモンスターをゲットしましたね！\nデッキに入れるとすぐ次の戦いから使えます！", "Fairy", 5 },
        { 5, 0, false, "Hello! I'm Marnell the traveling merchant!\nI carry all sorts of useful items,\nso be sure to use your collected coins to pick some up!", "Marnell", 6 },
        { 5, 0, true, "こんにちは！行商人のマーネルです！\n便利なアイテムをとりあつかっていますので\nあつめたコインでぜひ買っていってください！", "Marnell", 6 },
        { 6, 0, false, "Fairy Pipsa:\nSir Orvina! By capturing the boss of 1st stage,\nthe next stage has been unlocked!", "Fairy", 7 },
        { 8, 0, true, "妖精ピプサ：\nオルビナさま！ダンジョンのボスをゲットしましたね！\nつづきは次のアップデートをお待ちください！", "Fairy", 9 },
        // Another group shows the step text but does not move the tutorial on.
        { 2, 3, false, Step2En, "Fairy", 2 },
        { 7, 0, false, "", "Fairy", 8 },
        { 9, 0, true, "", "Fairy", 10 },
        { -1, 0, false, "", "Fairy", 0 },
    };

    [Theory]
    [MemberData(nameof(Talks))]
    public void Each_talk_shows_its_text_and_portrait_and_only_a_step_text_moves_the_tutorial_on(
        int step, int group, bool jpn, string text, string portrait, int stepAfter)
    {
        using var game = AtHome();
        game.WaitForSetUp();
        var talk = Talk(game);
        game.Player.step = step;
        SaveLoadManager.Instance!.languageJpn = jpn;
        // Cleared so that a FetchTalkText error found below comes from this opening; it must be
        // logged exactly when the text is empty.
        Log.Clear();

        talk.ActivatePanel(group);
        Assert.Equal(text, talk.talkText.Value);
        Assert.Equal(text == "", Log.Contains("Error FetchTalkText"));
        game.RunSeconds(0.3);
        Assert.Equal(portrait, Portrait(talk));
        CloseWhenAllowed(game);
        Assert.False(talk.panelObj.ActiveSelf);
        Assert.Equal(stepAfter, game.Player.step);
    }

    [Fact]
    public void Two_openings_in_one_frame_look_like_one_and_one_tap_closes_them_advancing_once()
    {
        using var game = AtHome();
        game.WaitForSetUp();
        var talk = Talk(game);
        game.Player.step = 1;

        talk.ActivatePanel(0);
        talk.ActivatePanel(0);
        // Half a second is enough for the portrait to appear but not for the close button to
        // unlock, even with two openings.
        game.RunSeconds(0.5);
        Assert.Equal("Fairy", Portrait(talk));
        Assert.False(talk.closeBtn.Interactable);
        CloseWhenAllowed(game);
        Assert.False(talk.panelObj.ActiveSelf);
        Assert.Equal(2, game.Player.step);

        // A later tap finds no second talk waiting behind the first, and the step stays at 2
        // instead of reaching 3.
        game.RunSeconds(1);
        game.TapAt(Vector2.Zero);
        Assert.False(talk.panelObj.ActiveSelf);
        Assert.Equal(2, game.Player.step);
    }

    [Fact]
    public void A_game_past_the_tutorial_opens_no_talk_in_battle()
    {
        using var game = new HeadlessGame(prepare: r =>
        {
            English(r);
            r.playerData.step = 5;
            r.playerData.MaxHP = r.playerData.CurrentHP = 1000;
            r.enemyData.MaxHPs[0] = r.enemyData.CurrentHPs[0] = 5000;
        });
        var sm = game.WaitForSetUp();
        var talk = Talk(game);
        bool opened = false;
        for (int turn = 0; turn < 2; turn++)
        {
            // The condition records an open talk while the game runs, so one that shows before the
            // player's turn is not missed. The wait ends at a talk or at a turn that can be
            // played.
            Assert.True(game.RunUntil(() => (opened |= talk.panelObj.ActiveSelf) || sm.CurrentTurn == Turn.Player && !sm.TurnEndAccepted, 10));
            game.RunSeconds(0.5);
            // Works on a copy because playing cards changes the hand; the mana is read again
            // before each card, so those no longer affordable are skipped.
            foreach (var card in sm.deckController.hands.ToList())
                if (card.Param().manaCost <= game.Player.CurrentMana) game.TapCard(card);
            opened |= talk.panelObj.ActiveSelf;
            game.PressTurnEnd();
        }
        // If a talk was already seen, the check fails at once; otherwise three more seconds are
        // watched for one that opens after the last turn end.
        Assert.False(opened || game.RunUntil(() => talk.panelObj.ActiveSelf, 3));
        Assert.Equal(5, game.Player.step);
    }
}
