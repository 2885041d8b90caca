namespace CardBattler.Tests.Screens;

public class HomeScratchTests
{
    [Fact]
    public void Scratch()
    {
        using (var d = HomeScreenDriver.Open(state: GameState.Idle)) { d.OpenDeck(Menu.Combine); }
        using var h = HomeScreenDriver.Open(p => { p.StageHigh = 3; p.Coin = 100; p.MaxHP = 250; p.CurrentHP = 12; });
        h.Slide(0);
        var old = h.Stage;
        h.Tap(h.Home.startBtn.GameObject);
        h.Game.RunSeconds(3);
        Console.WriteLine($"stage now {h.Game.Stage} same {ReferenceEquals(old, h.Game.Stage)} setup {h.Game.Stage?.IsSetUp}");
        foreach (var e in Log.Entries) if (e.Level != LogLevel.Info) Console.WriteLine(e);
    }
}
