namespace CardBattler.TestSupport;

/// <summary>Game records prepared before the battle scene reads them, for the tests and the figures that share a start.</summary>
public static class Records
{
    /// <summary>Level 4 of stage 2, past the tutorial: a player and three enemies that nothing can bring down.</summary>
    public static void EndlessBattle(GameParam record)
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
    }

    /// <summary>Level 2 of stage 1 against one enemy with 1 HP, and a deck of attack cards only.</summary>
    public static void OneHitFromAWin(GameParam record, int step)
    {
        var d = record.playerData;
        d.step = step;
        d.SubStage = 2;
        d.eventList = Enumerable.Repeat(0, 9).Append(9).ToList();
        d.OwnedCards.RemoveAll(c => c.monster == Mon.Stone);
        record.enemyData.CurrentHPs[0] = 1;
    }
}
