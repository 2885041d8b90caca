using System.Globalization;
using CardBattler.Data;
using static CardBattler.App.Language;
using static CardBattler.Data.TextNum;

namespace CardBattler.Battle;

/// <summary>
/// What each enemy monster does on its turn and what its figure and the information panel announce.
/// No randomness: the monster, its attack and buffs, and the battle's turn counter decide everything.
/// One object for the app; every start of the battle scene hands it that scene's components.
/// </summary>
public class EnemyBehavier
{
    StageManager stageManager = null!;
    EnemyStatus enemyStatus = null!;
    PlayerStatus playerStatus = null!;

    public void SetStageManager(StageManager stageManager)
    {
        this.stageManager = stageManager;
        enemyStatus = stageManager.enemyStatus;
        playerStatus = stageManager.playerStatus;
    }

    int T => stageManager.turnCount;
    bool Odd => T % 2 != 0;
    EnemyData D => enemyStatus.d;

    /// <summary>The action of enemy slot index; the hits it starts are not waited for.</summary>
    public void BehavierPattern(int index)
    {
        if (!enemyStatus.HasSlot(index)) return;
        if (enemyStatus.IfBuffExist(Buff.Stop, index)) return;

        double v = D.Atks[index] + enemyStatus.GetBuffValue(Buff.AtkUp, index) - enemyStatus.GetBuffValue(Buff.AtkDown, index);
        // A weakened enemy (AtkDown above its attack) does nothing rather than hit, heal or shield negatively.
        if (!(v > 0)) v = 0;

        var monster = D.Monsters[index];
        var gen = GameDB.Instance!.dataGenerator;
        switch (monster)
        {
            case Mon.Fang or Mon.Animal or Mon.Bat or Mon.MiniDragon or Mon.Scorpion or Mon.Sheep:
                playerStatus.DamageCurrentHP(v, 1);
                break;
            case Mon.Hawk:
                playerStatus.DamageCurrentHP(v, 2);
                break;
            case Mon.Gargoyle:
                playerStatus.DamageCurrentHP(v * (T + 1), 1);
                break;
            case Mon.Bear:
                // On odd turns its DefDown lands before its own hit, so that hit already meets it.
                if (Odd) playerStatus.AddBuff(gen.GenerateBuffDataFromMonster(Mon.Bear));
                playerStatus.DamageCurrentHP(v, 1);
                break;
            case Mon.Demon:
                playerStatus.AddBuff(gen.GenerateBuffDataFromMonster(Mon.Demon));
                playerStatus.DamageCurrentHP(v, 1);
                break;
            case Mon.Ghost:
                playerStatus.DamageCurrentHP(v, 1);
                AddDebuffCard(monster, 2);
                break;
            case Mon.Pixy:
                enemyStatus.RecoveryHP(v);
                break;
            case Mon.Stone:
                enemyStatus.AddDefense(v);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "stone atk:{0}", v));
                break;
            case Mon.ShieldSoldier:
                // Its kept defence is its weapon on even turns.
                if (Odd) enemyStatus.AddDefense(v);
                else playerStatus.DamageCurrentHP(v + D.Defenses[index], 1);
                break;
            case Mon.Succubus:
                enemyStatus.AddBuff(gen.GenerateBuffDataFromMonster(Mon.Succubus));
                break;
            case Mon.Curse:
                break;
            default:
                Log.Warning("未定義のモンスターが攻撃を試みました。");
                break;
        }
    }

    /// <summary>The intent on the figure's badge. Buffs never enter it.</summary>
    public (string, Act) GetNextActionInfo(int index)
    {
        if (!enemyStatus.HasSlot(index)) return ("", Act.None);
        var monster = D.Monsters[index];
        double atk = D.Atks[index];
        string text = Digits(atk);
        var icon = Row(monster)?.actionType ?? Act.None;
        switch (monster)
        {
            case Mon.Gargoyle:
                return (Fill("{0}", atk * (T + 1)), Act.Atk);
            case Mon.Hawk:
                return (Fill("{0}×2", atk), icon);
            case Mon.Pixy:
                return (text, Act.Heal);
            case Mon.ShieldSoldier when !Odd:
                // Its attack turns show the defence alone.
                return (Digits(D.Defenses[index]), Act.Atk);
            default:
                return (text, icon);
        }
    }

    /// <summary>The intent line of the enemy information panel, in the current language.</summary>
    public (string, Act) GetNextActionNoteInfo(int index)
    {
        if (!enemyStatus.HasSlot(index)) return ("", Act.None);
        var monster = D.Monsters[index];
        var row = Row(monster);
        var type = row?.actionType ?? Act.None;
        string a = Digits(D.Atks[index]);

        switch (monster)
        {
            case Mon.Bear when Odd:
                return (Fill(Pick("Attack:{0}\nAdd Damage+{1} {2}turn", "プレイヤーに攻撃:{0}\n被ダメージ増+{1}を{2}ターン付与"),
                    a, Digits(row!.buffValue), Digits(row.buffTurnLife)), Act.Atk);
            case Mon.Gargoyle:
                return (Fill(Pick("Attack:{0}", "プレイヤーに攻撃:{0}"), Digits(D.Atks[index] * (T + 1))), Act.Atk);
            case Mon.Pixy:
                return (Fill(Pick("Heal: {0}", "敵最前列単体のHPを回復:{0}"), a), type);
            case Mon.ShieldSoldier when !Odd:
                return (Fill(Pick("Attack:{0}", "プレイヤーに攻撃:防御量{0}"), Digits(D.Defenses[index])), Act.Atk);
        }

        string line = type switch
        {
            Act.Atk => Fill(Pick("Attack {0}", "プレイヤーに攻撃:{0}"), a),
            Act.Def => Fill(Pick("Add Defense {0}", "敵最前列に防御を付与:{0}"), a),
            Act.Buff => Pick("Buff the front enemy", "敵最前列にバフを付与"),
            Act.Debuff => Pick("Add Debuff", "プレイヤーにデバフを付与"),
            _ => "",
        };
        return (line, type);
    }

    /// <summary>New level-1 Curse cards straight into the discard pile; they are never owned. The monster is not used.</summary>
    void AddDebuffCard(Mon monster, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var card = GameDB.Instance!.dataGenerator.GenerateCardData(Mon.Curse);
            stageManager.SpawnCardObj(card);
            var view = stageManager.GetCardObject(card);
            if (view != null) stageManager.SpawnDebuffCard(view, card);
            else stageManager.deckController.AddDiscardCard(card);
        }
    }

    static Par? Row(Mon monster) => GameDB.Instance!.monsterDB.mDic.TryGetValue(monster, out var p) ? p : null;
}
