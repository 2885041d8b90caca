/*
 * Walks the Japanese home screen, the deck, its second tab, the confirm panel and the upgrade
 * menu, leaving a screenshot at each stop and writing out log entries above or below Info level;
 * it compares no picture itself.
 */
using Xunit.Abstractions;
namespace CardBattler.WindowTests;
public class HomeScratch
{
    readonly ITestOutputHelper output;
    public HomeScratch(ITestOutputHelper output) => this.output = output;
    [Fact]
    public void Scratch()
    {
        using var game = new HomeWindowGame(output, "Scratch Home", p => { p.StageHigh = 4; p.Coin = 12345; }, jpn: true);
        var home = game.UI!.homePanel;
        game.Screenshot("scratch-home-jp");
        // Each slide gets up to 3 seconds to end before the next click; the result is not checked,
        // so a slow slide does not fail here.
        for (int i = 0; i < 3; i++) { game.Click(home.arrowBtns[0].GameObject); game.RunUntil(() => !home.IsSliding, 3); }
        game.Screenshot("scratch-home-jp-4");
        game.Click(home.deckBtn.GameObject);
        game.RunFor(0.6);
        game.Screenshot("scratch-deck-jp");
        game.Click(game.UI.cardDeckPanel.tabBtns[1].GameObject);
        game.Screenshot("scratch-combine-jp");
        game.Click(game.UI.cardDeckPanel.viewingCardObjs[0].cardBtn.GameObject);
        game.RunFor(0.7);
        game.Screenshot("scratch-confirm-jp");
        game.Click(game.UI.confirmPanel.choiceBtns[1].GameObject);
        // These two panel calls are made directly, with no mouse click.
        game.UI.cardDeckPanel.PressPanelCloseBtn();
        game.UI.cardDeckPanel.ActivateCardDeckPanel(Menu.Upgrade);
        game.RunFor(0.6);
        game.Screenshot("scratch-upgrade-jp");
        foreach (var e in Log.Entries) if (e.Level != LogLevel.Info) output.WriteLine(e.ToString());
    }
}
