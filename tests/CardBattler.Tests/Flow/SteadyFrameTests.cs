using CardBattler.Tests.Support;

namespace CardBattler.Tests.Flow;

public class SteadyFrameTests
{
    /// <summary>
    /// The player's turn open with a full hand and nothing tapped: every frame runs the same updates,
    /// routines, layouts and hit test set-up, and none of it may leave garbage behind.
    /// </summary>
    [Fact]
    public void A_steady_battle_frame_allocates_nothing()
    {
        using var game = new HeadlessGame(seed: 9, prepare: record =>
        {
            var d = record.playerData;
            d.step = 10;
            d.Stage = d.StageHigh = 2;
            d.SubStage = 4;
            d.eventList = new List<int> { 0, 0, 1, 0, 2, 0, 0, 3, 0, 9 };
            d.MaxHP = d.CurrentHP = 1e9;
            var e = record.enemyData;
            var party = new[] { Mon.Bat, Mon.Ghost, Mon.Demon };
            e.enemyCount = party.Length;
            e.Monsters = party.ToList();
            e.Atks = party.Select(_ => 1.0).ToList();
            e.Defenses = party.Select(_ => 0.0).ToList();
            e.MaxHPs = party.Select(_ => 1e9).ToList();
            e.CurrentHPs = party.Select(_ => 1e9).ToList();
            e.buffs = party.Select(_ => new List<BuffData>()).ToList();
        });
        Assert.True(game.RunUntil(() => game.Stage is { IsSetUp: true, CurrentTurn: Turn.Player } s && s.deckController.hands.Count == 5),
            "the battle did not reach the player's turn");
        // Let the deal and its animations settle, and every pool and list reach its size.
        game.RunSeconds(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.RunFrames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
