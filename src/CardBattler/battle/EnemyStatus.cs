using System.Collections;
using CardBattler.App;
using CardBattler.Data;
using CardBattler.Screens;

namespace CardBattler.Battle;

/// <summary>
/// The enemy side: draws the party of the next level and carries out every change to it during a battle.
/// It keeps no enemy data of its own; it works on the game record's party, so a save writes the live state.
/// </summary>
public class EnemyStatus : Component
{
    public StageManager stageManager = null!;
    public EnemyData d = null!;
    int lotPatern;
    List<List<Mon>> enemyPaternList = new();
    readonly WaitForSeconds wait2 = new(0.2f);

    /// <summary>The encounter pattern drawn last.</summary>
    public int LastPattern => lotPatern;

    public void SetStageManager(StageManager stageManager)
    {
        this.stageManager = stageManager;
        d = SaveLoadManager.Instance!.GameParamData.enemyData;
        d.enemyObjs = new List<EnemyObj>();
        CreateEnemyPaternDic();
        if (SlotCount < d.enemyCount)
            Log.Warning($"the saved enemy party names {d.enemyCount} enemies but holds only {SlotCount}; the missing ones are left out");
    }

    void CreateEnemyPaternDic()
    {
        enemyPaternList = new List<List<Mon>>
        {
            // first stage
            new() { Mon.Fang },
            new() { Mon.Fang, Mon.Fang },
            new() { Mon.Stone, Mon.Fang },
            new() { Mon.Stone, Mon.Bear },
            new() { Mon.Bear, Mon.Fang },
            new() { Mon.Fang, Mon.Pixy },
            new() { Mon.Fang, Mon.Fang, Mon.Fang },
            new() { Mon.Stone, Mon.Fang, Mon.Pixy },
            new() { Mon.Stone, Mon.Bear, Mon.Pixy },
            // second stage
            new() { Mon.Animal, Mon.Animal },
            new() { Mon.Animal, Mon.Hawk },
            new() { Mon.Hawk, Mon.MiniDragon },
            new() { Mon.MiniDragon, Mon.Animal },
            new() { Mon.Animal, Mon.Succubus },
            new() { Mon.Animal, Mon.Animal, Mon.Animal },
            new() { Mon.Hawk, Mon.Hawk, Mon.Succubus },
            new() { Mon.Hawk, Mon.MiniDragon, Mon.Succubus },
            new() { Mon.MiniDragon, Mon.MiniDragon, Mon.MiniDragon },
            // third stage
            new() { Mon.Bat, Mon.Bat },
            new() { Mon.Bat, Mon.Sheep },
            new() { Mon.Bat, Mon.Demon },
            new() { Mon.Scorpion, Mon.Sheep },
            new() { Mon.Scorpion, Mon.Demon },
            new() { Mon.Bat, Mon.Bat, Mon.Bat },
            new() { Mon.Bat, Mon.Scorpion, Mon.Demon },
            new() { Mon.Scorpion, Mon.Sheep, Mon.Demon },
        };
    }

    // ----- encounters -----

    /// <summary>The party of the level the player record now names: the stage's boss on level 10, else a drawn pattern.</summary>
    public void ReplaceNextEnemy()
    {
        var player = Player;
        if (enemyPaternList.Count == 0) CreateEnemyPaternDic();
        if (player.SubStage == 10)
        {
            d.enemyCount = 1;
            InitializeList();
            var boss = player.Stage switch
            {
                2 => Mon.ShieldSoldier,
                3 => Mon.Gargoyle,
                _ => Mon.Ghost,
            };
            SetEnemyStatus(boss, 1);
            if (boss == Mon.ShieldSoldier) d.Defenses[0] += 30;
            return;
        }
        lotPatern = LotEnemyPatern(player);
        var pattern = enemyPaternList[lotPatern];
        d.enemyCount = pattern.Count;
        InitializeList();
        int lv = player.Stage;
        foreach (var monster in pattern) SetEnemyStatus(monster, lv);
    }

    // Stage 1's three-enemy patterns and stage 2's later ones wait until the player has been further before.
    int LotEnemyPatern(PlayerData player) => player.Stage switch
    {
        1 when player.StageHigh <= 1 => GameRandom.Range(0, 6),
        1 => GameRandom.Range(1, 9),
        2 when player.StageHigh < 3 => GameRandom.Range(9, 14),
        2 => GameRandom.Range(9, 18),
        3 => GameRandom.Range(18, 26),
        _ => GameRandom.Range(0, enemyPaternList.Count),
    };

    void InitializeList()
    {
        d.Monsters = new List<Mon>();
        d.Atks = new List<double>();
        d.Defenses = new List<double>();
        d.MaxHPs = new List<double>();
        d.CurrentHPs = new List<double>();
        d.enemyObjs = new List<EnemyObj>();
        d.buffs = new List<List<BuffData>>();
    }

    void SetEnemyStatus(Mon monster, int lv)
    {
        var db = GameDB.Instance!;
        d.Monsters.Add(monster);
        d.Atks.Add(db.FetchEnemyATK(lv, monster));
        d.Defenses.Add(0);
        double hp = db.FetchEnemyHP(lv, monster);
        d.MaxHPs.Add(hp);
        d.CurrentHPs.Add(hp);
        d.buffs.Add(FetchDefaultBuffList(monster));
    }

    static List<BuffData> FetchDefaultBuffList(Mon monster)
    {
        var list = new List<BuffData>();
        if (GameDB.Instance!.monsterDB.mDic[monster].defaultBuff != Buff.None)
            list.Add(GameDB.Instance.dataGenerator.GenerateDefaultBuffDataFromMonster(monster));
        return list;
    }

    public void AddEnemyObj(EnemyObj enemyObj)
    {
        d.enemyObjs ??= new List<EnemyObj>();
        d.enemyObjs.Add(enemyObj);
    }

    // ----- damage -----

    /// <summary>
    /// Starts the hit sequence: every living enemy once (area), or the front living enemy up to
    /// attackCount times. The first hit lands before this returns, the others 0.2 s apart.
    /// </summary>
    public void DamageToEnemy(double damage, int attackCount, bool isAOE) =>
        StartCoroutine(DamageToEnemyCroutine(damage, attackCount, isAOE));

    IEnumerator DamageToEnemyCroutine(double damage, int attackCount, bool isAOE)
    {
        // A sequence belongs to its party: one still running when the next party is drawn stops.
        var party = d.CurrentHPs;
        if (isAOE)
        {
            for (int i = 0; i < SlotCount && d.CurrentHPs == party; i++)
            {
                if (!IsLiving(i)) continue;
                DamageToSpecificEnemy(i, damage);
                yield return wait2;
            }
            yield break;
        }

        int target = FrontLiving();
        if (target < 0) yield break;
        for (int k = 0; k < attackCount; k++)
        {
            // Hits left when the target falls are lost; they never pass to another enemy.
            if (d.CurrentHPs != party || !IsLiving(target)) yield break;
            DamageToSpecificEnemy(target, damage);
            yield return wait2;
        }
        yield return null;
    }

    /// <summary>One hit at once on the living enemy furthest back.</summary>
    public void DamageToBackEnemy(double damage)
    {
        for (int i = SlotCount - 1; i >= 0; i--)
        {
            if (!IsLiving(i)) continue;
            DamageToSpecificEnemy(i, damage);
            return;
        }
    }

    /// <summary>
    /// One hit against a slot's defence: a hit strictly greater than it empties it and passes the rest
    /// plus the slot's DefDown total; any other hit only lowers it and passes nothing.
    /// </summary>
    public double DamageDefense(double damage, int index)
    {
        if (!HasSlot(index)) return 0;
        // A negative hit would otherwise raise the defence.
        if (!(damage > 0)) damage = 0;
        double defDown = GetBuffValue(Buff.DefDown, index);
        double def = d.Defenses[index];
        double passed;
        if (damage > def)
        {
            d.Defenses[index] = 0;
            passed = (defDown + damage) - def;
        }
        else
        {
            d.Defenses[index] = def - damage;
            passed = 0;
        }
        if (d.Defenses[index] != def) Figure(index)?.UpdateDefenseUI();
        return passed;
    }

    /// <summary>Takes HP off a slot; reaching 0 kills it (once), and HP never passes the maximum.</summary>
    public void ChangeCurrentHP(int index, double damage)
    {
        if (!HasSlot(index)) return;
        Sound(SE.Attack);
        bool wasLiving = d.CurrentHPs[index] > 0;
        double hp = d.CurrentHPs[index] - damage;
        if (hp <= 0)
        {
            d.CurrentHPs[index] = 0;
            // Only the hit that takes a living enemy to 0 kills it: it pays and reports once.
            if (wasLiving) Die(index);
            return;
        }
        if (hp >= d.MaxHPs[index]) hp = d.MaxHPs[index];
        d.CurrentHPs[index] = hp;
    }

    /// <summary>The enemy falls: its defeat effect, the player's coins, and the battle's decision test.</summary>
    public void Die(int index)
    {
        Figure(index)?.DefeatEffect();
        stageManager?.playerStatus?.GetCoin();
        stageManager?.DefeatCheck(Side.Enemy);
    }

    void DamageToSpecificEnemy(int index, double damage)
    {
        if (!HasSlot(index)) return;
        double hpFrom = d.CurrentHPs[index];
        double dealt = DamageDefense(damage, index);
        if (dealt != 0) ChangeCurrentHP(index, dealt);
        else Sound(SE.Parry);
        var figure = Figure(index);
        if (figure == null) return;
        Numbers?.GenerateDamageText(index, dealt, false);
        figure.DamageHpSlider(hpFrom);
        figure.DamageAnimation();
    }

    // ----- healing, defence, buffs: always the front living enemy -----

    /// <summary>Heals the front living enemy; the number shown is the amount asked for.</summary>
    public void RecoveryHP(double value)
    {
        int i = FrontLiving();
        if (i < 0) return;
        if (!(value > 0)) value = 0;
        double hp = d.CurrentHPs[i] + value;
        if (hp >= d.MaxHPs[i]) hp = d.MaxHPs[i];
        d.CurrentHPs[i] = hp;
        var figure = Figure(i);
        if (figure != null) Numbers?.GenerateDamageText(i, value, true);
        Sound(SE.Recovery);
        figure?.UpdateHpSlider();
    }

    public void AddDefense(double value)
    {
        int i = FrontLiving();
        if (i < 0) return;
        if (!(value > 0)) value = 0;
        d.Defenses[i] += value;
        Figure(i)?.UpdateDefenseUI();
        Sound(SE.Shield);
    }

    /// <summary>An enemy holds at most one buff of a kind: a second one of that kind is dropped.</summary>
    public void AddBuff(BuffData buffData)
    {
        int i = FrontLiving();
        if (i >= 0 && !IfBuffExist(buffData.BuffType, i)) Buffs(i).Add(buffData);
        UpdateBuffInfo();
    }

    // Nothing in the game calls this; it skips the one-of-a-kind test.
    public void AddBuffToSpecificEnemy(BuffData buffData, int index)
    {
        if (HasSlot(index)) Buffs(index).Add(buffData);
        UpdateBuffInfo();
    }

    public double GetBuffValue(Buff buffType, int index)
    {
        if (!HasSlot(index)) return 0;
        double sum = 0;
        foreach (var b in Buffs(index))
            if (b.BuffType == buffType) sum += b.Value;
        return sum;
    }

    public bool IfBuffExist(Buff buffType, int index) =>
        HasSlot(index) && Buffs(index).Exists(b => b.BuffType == buffType);

    public void UpdateBuffInfo()
    {
        for (int i = 0; i < d.enemyCount; i++) Figure(i)?.UpdateBuffInfo();
    }

    // ----- turn hooks -----

    /// <summary>Enemy defence ends at the start of each enemy turn, unless a ShieldSoldier stands at the front.</summary>
    public void RefreshStutasForEnemyTurn()
    {
        int n = SlotCount;
        if (n > 0 && d.Monsters[0] == Mon.ShieldSoldier) return;
        for (int i = 0; i < n; i++) DamageDefense(d.Defenses[i], i);
    }

    public void ProgressTurn() => TurnCheckBuffs();

    /// <summary>
    /// Slot by slot, each buff entry visited once: the slot's poison total hits a living slot at every
    /// visit (so other buffs make poison hurt more), then the entry loses a turn.
    /// </summary>
    void TurnCheckBuffs()
    {
        for (int slot = 0; slot < SlotCount; slot++)
        {
            var list = Buffs(slot);
            foreach (var entry in list.ToArray())
            {
                double poison = GetBuffValue(Buff.Poison, slot);
                if (poison > 0 && IsLiving(slot)) DamageToSpecificEnemy(slot, poison);
                entry.TurnLife--;
                if (entry.TurnLife <= 0) list.Remove(entry);
            }
        }
        UpdateBuffInfo();
    }

    // ----- slots -----

    /// <summary>
    /// The slots that really exist: a damaged record may name more enemies than its lists hold,
    /// and the missing ones are treated as absent.
    /// </summary>
    public int SlotCount
    {
        get
        {
            int n = d.enemyCount;
            n = Math.Min(n, d.Monsters?.Count ?? 0);
            n = Math.Min(n, d.Atks?.Count ?? 0);
            n = Math.Min(n, d.Defenses?.Count ?? 0);
            n = Math.Min(n, d.MaxHPs?.Count ?? 0);
            n = Math.Min(n, d.CurrentHPs?.Count ?? 0);
            n = Math.Min(n, d.buffs?.Count ?? 0);
            return Math.Max(n, 0);
        }
    }

    public bool HasSlot(int index) => index >= 0 && index < SlotCount;

    public bool IsLiving(int index) => HasSlot(index) && d.CurrentHPs[index] > 0;

    /// <summary>The living slot with the lowest index, or -1.</summary>
    public int FrontLiving()
    {
        int n = SlotCount;
        for (int i = 0; i < n; i++)
            if (d.CurrentHPs[i] > 0) return i;
        return -1;
    }

    List<BuffData> Buffs(int index) => d.buffs[index] ??= new List<BuffData>();

    // Between levels the coming party has no figures yet; its changes are then not shown.
    EnemyObj? Figure(int index)
    {
        var figures = d.enemyObjs;
        if (figures == null || index < 0 || index >= figures.Count) return null;
        var f = figures[index];
        return f is { IsDestroyed: false } ? f : null;
    }

    DamageTextGenerator? Numbers => stageManager?.damageTextGenerator is { IsDestroyed: false } g ? g : null;

    PlayerData Player => stageManager?.playerStatus?.d ?? SaveLoadManager.Instance!.GameParamData.playerData;

    static void Sound(SE se) => SoundManager.Instance?.PlaySound(se);
}
