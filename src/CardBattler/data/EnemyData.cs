using System.Text.Json.Serialization;
using CardBattler.Battle;
using CardBattler.Screens;

namespace CardBattler.Data;

/// <summary>The enemy party of the current level as parallel lists, one entry per slot, slot 0 at the front.</summary>
public class EnemyData
{
    // Run-time links into the battle scene; a loaded record starts without them.
    [JsonIgnore] public StageManager? stageManager;
    public int enemyCount;
    public List<Mon> Monsters = null!;
    public List<double> Atks = null!;
    public List<double> Defenses = null!;
    public List<double> MaxHPs = null!;
    public List<double> CurrentHPs = null!;
    [JsonIgnore] public List<EnemyObj> enemyObjs = null!;
    public List<List<BuffData>> buffs = null!;

    /// <summary>One level-1 Fang; level 1 draws no random numbers, so this is always attack 18 and HP 60.</summary>
    public EnemyData()
    {
        enemyCount = 1;
        InitializeList();
        SetEnemyStatus(Mon.Fang, 1);
    }

    void InitializeList()
    {
        Monsters = new List<Mon>();
        Atks = new List<double>();
        Defenses = new List<double>();
        MaxHPs = new List<double>();
        CurrentHPs = new List<double>();
        enemyObjs = new List<EnemyObj>();
        buffs = new List<List<BuffData>>();
    }

    void SetEnemyStatus(Mon monster, int lv)
    {
        var db = GameDB.Instance!;
        Monsters.Add(monster);
        Atks.Add(db.FetchEnemyATK(lv, monster));
        Defenses.Add(0);
        double hp = db.FetchEnemyHP(lv, monster);
        MaxHPs.Add(hp);
        CurrentHPs.Add(hp);
        buffs.Add(new List<BuffData>());
    }
}
