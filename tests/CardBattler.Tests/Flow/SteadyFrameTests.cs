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
        using var game = new HeadlessGame(seed: 9, prepare: Records.EndlessBattle);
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
