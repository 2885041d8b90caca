/*
 * Combines two cards at home in the Japanese game: deck button, combine tab, a card, then the
 * confirm dialog. The test waits for the buttons of both screens to appear before it goes on, and
 * checks the result both in the player's owned cards and in the rebuilt list.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class DeckWindowTests
{
    readonly ITestOutputHelper output;

    public DeckWindowTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_combine_chosen_and_confirmed_at_home_by_real_clicks()
    {
        using var game = GameWindow.AtHome(output, language: "ja");
        var ui = game.UI;
        game.Click(ui.homePanel.deckBtn.GameObject);
        var deck = ui.cardDeckPanel;
        Assert.True(game.RunUntil(() => deck.IsOpen && deck.closeBtn.GameObject.ActiveSelf, 3), "the deck screen did not open");
        game.Run(0.4);

        game.Click(deck.tabBtns[1].GameObject);
        Assert.Equal(Menu.Combine, deck.setMenu);
        // Four Fangs and four Stones, so index 5 below falls among the Stones.
        Assert.Equal(8, deck.viewingCardObjs.Count);
        game.Screenshot("combine-list-ja");

        var stone = deck.viewingCardObjs[5];
        game.Click(stone.cardBtn.GameObject);
        var confirm = ui.confirmPanel;
        Assert.True(confirm.IsOpen, "the confirm dialog did not open");
        // An open dialog may not show its choice buttons yet, so they get a wait of their own.
        Assert.True(game.RunUntil(() => confirm.choiceBtns[0].GameObject.ActiveSelf, 3));
        game.Run(0.5);
        Assert.Equal("合成する", confirm.choiceBtnTexts[0].Value);
        Assert.Equal("カード合成", confirm.titleText.Value);
        var px = game.Screenshot("combine-confirm-ja");
        Assert.True(game.Share(px, confirm.cardObjScripts[1]!.GameObject, p => p.R + p.G + p.B > 60) > 0.8f, "the new card is not drawn");
        // The Japanese title is drawn in gold glyphs, not left blank or as boxes of one colour.
        float gold = game.Share(px, confirm.titleText.GameObject, p => p.R > 200 && p.G > 150 && p.B < 120);
        Assert.InRange(gold, 0.005f, 0.6f);

        game.Click(confirm.choiceBtns[0].GameObject);
        Assert.False(confirm.IsOpen);
        var owned = game.Player.OwnedCards;
        // Two level-1 Stones are spent and one level-2 Stone is added at the end: 8 - 2 + 1 = 7.
        Assert.Equal(7, owned.Count);
        Assert.Equal((Mon.Stone, 2), (owned[^1].monster, owned[^1].lv));
        Assert.Equal(2, owned.Count(c => c.monster == Mon.Stone && c.lv == 1));
        // The list is rebuilt at once: four Fangs and the two Stones left.
        Assert.True(deck.IsOpen);
        // One fewer than the cards owned, because the level-2 Stone is not listed.
        Assert.Equal(6, deck.viewingCardObjs.Count);
        game.Run(0.3);
        game.Screenshot("combine-done-ja");
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
