using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens.ShopEventBag;

/// <summary>
/// Games that start on a chosen level of a fixed event plan (past the tutorial), with the shop,
/// the event box and the bag at hand, and taps that see the rows where the screen shows them.
/// </summary>
static class Levels
{
    // battle, battle, shop, battle, fairy, battle, battle, chest, battle, boss
    public static readonly int[] Plan = { 0, 0, 1, 0, 2, 0, 0, 4, 0, 9 };
    public const int ShopLevel = 3, FairyLevel = 5, ChestLevel = 8, BattleLevel = 2;

    public static HeadlessGame At(int subStage, Action<PlayerData>? player = null, int seed = 1, GameSettings? settings = null)
    {
        var game = new HeadlessGame(seed, settings: settings, prepare: r =>
        {
            var d = r.playerData;
            d.step = 10;
            d.SubStage = subStage;
            d.eventList = Plan.ToList();
            d.Coin = 1000;
            r.currentState = Plan[subStage - 1] is 0 or 9 ? GameState.Idle : GameState.Event;
            player?.Invoke(d);
        });
        game.WaitForSetUp();
        return game;
    }

    public static ShopPanel ShopPanel(this HeadlessGame game) => game.Hub.shopPanel;
    public static EventPanel EventBox(this HeadlessGame game) => game.Hub.eventPanel;
    public static BagPanel BagPanel(this HeadlessGame game) => game.Hub.bagPanel;
    public static string AlertText(this HeadlessGame game) => game.Hub.alertPanel.alertText.Value;

    /// <summary>Lets an entrance finish: rows filled, background shown, buttons popped in.</summary>
    public static void Settle(this HeadlessGame game) => game.RunSeconds(0.8);

    /// <summary>Taps an object where the screen shows it now (layouts placed first).</summary>
    public static void TapNow(this HeadlessGame game, GameObject target)
    {
        LayoutGroup.ApplyAll(game.Host);
        game.Tap(target);
    }

    public static void TapNow(this HeadlessGame game, Component target) => game.TapNow(target.GameObject);

    /// <summary>Runs until the battle of the current level has dealt the player's hand.</summary>
    public static void WaitForPlayerTurn(this HeadlessGame game) =>
        Assert.True(game.RunUntil(() => game.Stage!.CurrentTurn == Turn.Player, 20), "the player's turn did not come");

    public static bool IsParked(GameObject panelRoot) => panelRoot.Transform.AnchoredPosition.Y <= -2000;
}
