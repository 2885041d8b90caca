using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.App;

/// <summary>
/// Developer shortcuts on the player's state. Nothing in the game calls them; a development
/// run can bind them to F6..F10 with CARDBATTLER_CHEATS=1.
/// </summary>
public class DebugTester : Component
{
    public static DebugTester? Instance { get; private set; }
    StageManager? stageManager;

    /// <summary>Keys F6..F10 trigger the shortcuts; off unless switched on.</summary>
    public bool KeysEnabled = Environment.GetEnvironmentVariable("CARDBATTLER_CHEATS") == "1";

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    public void SetStageManager(StageManager script) => stageManager = script;

    protected override void Update()
    {
        if (!KeysEnabled || stageManager == null || stageManager.IsDestroyed) return;
        // raylib key codes of F6..F10
        if (Input.IsKeyPressed(295)) Lv10();
        if (Input.IsKeyPressed(296)) Lv11();
        if (Input.IsKeyPressed(297)) Lv12();
        if (Input.IsKeyPressed(298)) Lv13();
        if (Input.IsKeyPressed(299)) Lv14();
    }

    PlayerStatus? Player => stageManager == null || stageManager.IsDestroyed ? null : stageManager.playerStatus;

    internal void Lv10()
    {
        for (int i = 0; i < 10; i++) Player?.AddStep();
    }

    internal void Lv11() => Player?.AddMaxHP(100);
    internal void Lv12() => Player?.FullRecoveryHP();
    internal void Lv13() => Player?.AddBuff(GameDB.Instance!.dataGenerator.GenerateBuffData(Buff.AtkUp, 100, 1));
    internal void Lv14() => Player?.ChangeCoin(100);
}
