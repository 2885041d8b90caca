using Xunit.Abstractions;
namespace CardBattler.WindowTests;
public class FiguresTmpLook
{
    readonly ITestOutputHelper output;
    public FiguresTmpLook(ITestOutputHelper output) => this.output = output;
    [Fact]
    public void Look()
    {
        var t = typeof(FiguresWindowTests).GetNestedType("GameWindow", System.Reflection.BindingFlags.NonPublic)!;
        Action<GameParam> prep = r =>
        {
            var p = r.playerData; p.step = 10; p.Stage = 1; p.SubStage = 10;
            p.eventList = new List<int> { 0, 0, 1, 0, 2, 0, 0, 3, 0, 9 };
            p.Buffs.Add(new BuffData(Buff.AtkUp, 5, 2)); p.Defense = 7;
            r.currentState = GameState.Idle;
            var e = r.enemyData; e.enemyCount = 1; e.Monsters = new() { Mon.Gargoyle }; e.Atks = new() { 12 };
            e.Defenses = new() { 0 }; e.MaxHPs = new() { 1800 }; e.CurrentHPs = new() { 1800 }; e.buffs = new() { new() { new BuffData(Buff.AtkTurn, 12, 99) } };
        };
        var game = (IDisposable)Activator.CreateInstance(t, output, prep)!;
        try
        {
            dynamic g = game;
            var m = t.GetMethod("RunUntilReal")!;
            m.Invoke(game, new object[] { (Func<bool>)(() => false), 4.0 });
            t.GetMethod("Screenshot")!.Invoke(game, new object[] { "tmp-boss" });
        }
        finally { game.Dispose(); }
    }
}
