/*
 * Turns a monster or a card into text in the current language: Pick chooses the wording and Fill
 * puts in the numbers. Those numbers are the catalogue's power and buff value times the card's
 * level factor, so they change with the row and the level without edits here. The card reaches its
 * row through GameDB.Instance, not through this object, so the hub must be set and its catalogue
 * filled before a numbered text is asked for. The short and long texts are separate switches; a
 * new monster needs a case in both, and in the names.
 */
using static CardBattler.App.Language;
using static CardBattler.Data.TextNum;

namespace CardBattler.Data;

// Names and card texts in both languages. The English texts keep their original wording, typos included.
public partial class MonsterDB
{
    /// <summary>
    /// Needs no catalogue row, so it works before Initialize. Each named kind except None has a
    /// case.
    /// </summary>
    public string FetchMonsterNameText(Mon monster)
    {
        switch (monster)
        {
            case Mon.Animal: return Pick("Animal", "小動物");
            case Mon.Bat: return Pick("Bat", "吸血バット");
            case Mon.Bear: return Pick("Hammer Bear", "ハンマーベアー");
            case Mon.Curse: return Pick("Curse", "呪い");
            case Mon.Demon: return Pick("Demon", "デーモン");
            case Mon.Fang: return Pick("Fang", "ファング");
            case Mon.Gargoyle: return Pick("Gargoyle", "ガーゴイル");
            case Mon.Ghost: return Pick("Ghost", "ゴースト");
            case Mon.GhostGirl: return Pick("Ghost Girl", "ソウルイーター");
            case Mon.Goblin: return Pick("Goblin", "ゴブリン");
            case Mon.Golem: return Pick("Golem", "ゴーレム");
            case Mon.Hawk: return Pick("Hawk", "ホーク");
            case Mon.Mimic: return Pick("Mimic", "ミミック");
            case Mon.MiniDragon: return Pick("Mini Dragon", "ミニドラ");
            case Mon.Pixy: return Pick("Pixy", "ピクシー");
            case Mon.Scorpion: return Pick("Scorpion", "スティンガー");
            case Mon.Sheep: return Pick("Sheep", "メエメエ");
            case Mon.ShieldSoldier: return Pick("Shield Knight", "シールドナイト");
            case Mon.Stone: return Pick("Stone", "石人形");
            case Mon.Succubus: return Pick("Succubus", "サキュバス");
            case Mon.Troll: return Pick("Troll", "トロール");
            case Mon.Undine: return Pick("Undine", "ウンディーネ");
            case Mon.Wall: return Pick("Wall", "デビルウォール");
            case Mon.Witch: return Pick("Witch", "ウィッチ");
            default:
                return Language.NoText("FetchMonsterNameText");
        }
    }

    /// <summary>The short text on a card; its numbers follow the card's level.</summary>
    public string FetchMonsterNoteText(CardData cardData)
    {
        // Numbers are worked out only for the monsters that show them, so a bad monster just logs.
        string P() => Digits(cardData.GetPower());
        // The buff's strength, not its turn count, scaled by level: Bear's 6 stays 6 at level 1
        // and is about 7.2 at level 2 before formatting.
        string B() => Digits(cardData.GetBuffValue());
        switch (cardData.monster)
        {
            case Mon.Animal: return Fill(Pick("Attack:{0}\n1time per battle", "攻撃:{0}\n1戦闘1回"), P());
            case Mon.Bat: return Fill(Pick("Attack:{0}\nHP drain:{1}", "攻撃:{0}\nHP吸収:{1}"), P(), B());
            case Mon.Bear: return Fill(Pick("Attack:{0}\nAdd Damage+{1}", "攻撃:{0}\n被ダメ+{1}"), P(), B());
            // Shows power, while the long text shows the buff value. Both are 4 in Curse's row and
            // scale alike, so the two texts agree only while those columns stay equal.
            case Mon.Curse: return Fill(Pick("Unusalable\nbe damaged:{0}", "使用不可\n{0}ダメージを受ける"), P());
            case Mon.Demon: return Fill(Pick("Attack:{0}\nAdd attack down:{1}", "攻撃:{0}\n与ダメ低下:{1}"), P(), B());
            case Mon.Fang: return Fill(Pick("Attack:{0}", "攻撃:{0}"), P());
            case Mon.Gargoyle:
                // The buff value is a factor, not points, so it goes through Multiplier as the
                // buff badge does; at level 2 it is 2 × 1.2, a fraction.
                return Fill(Pick("Next Attack damage {0}x", "次の攻撃ダメ{0}倍"), Multiplier(cardData.GetBuffValue()));
            case Mon.Ghost: return Fill(Pick("Attack:{0}\ndamage:{1}/turn", "攻撃:{0}\n継続ダメ:{1}"), P(), B());
            // The number is for one hit: 9 at level 1, so 18 over the two hits.
            case Mon.Hawk: return Fill(Pick("Attack:{0}×2", "攻撃:{0}×2"), P());
            case Mon.MiniDragon: return Fill(Pick("Attack to All:{0}", "全体攻撃:{0}"), P());
            case Mon.Pixy: return Fill(Pick("Heal:{0}\n1time per battle", "回復:{0}\n1戦闘1回"), P());
            case Mon.Scorpion: return Fill(Pick("Back Attack:{0}", "後列攻撃:{0}"), P());
            // The turns shown are the buff value, not buffTurnLife. Both are 1 in the row, but
            // only the value grows with level.
            case Mon.Sheep: return Fill(Pick("Stop Action{0}/turn\n1time per battle", "行動停止{0}ターン\n1戦闘1回"), B());
            // No number can be given: the row's power is 0, and the defense is known only during
            // battle.
            case Mon.ShieldSoldier: return Pick("Attack:Defense value", "攻撃:防御量");
            case Mon.Stone: return Fill(Pick("Difense:{0}", "防御:{0}"), P());
            // Reads the buff value where the long text reads power; Succubus has 9 in both
            // columns, and they must match for the texts to agree.
            case Mon.Succubus: return Fill(Pick("Attack+{0}", "与ダメ+{0}"), B());
            default:
                // The eight placeholder monsters end here too, since they have no short text; the
                // long text gives their names instead.
                return Language.NoText("FetchMonsterNoteText");
        }
    }

    /// <summary>The long text of the capture panel.</summary>
    public string FetchMonsterDetailNoteText(CardData cardData)
    {
        // Worked out on call, as in the short text, so the cases without numbers never look up a
        // row.
        string P() => Digits(cardData.GetPower());
        string B() => Digits(cardData.GetBuffValue());
        switch (cardData.monster)
        {
            case Mon.Animal:
                return Fill(Pick("Attack:{0}\n1time per battle", "敵最前列に単体攻撃:{0}\n1戦闘につき使用1回のみ"), P());
            case Mon.Bat:
                return Fill(Pick("Attack:{0}\nHP drain:{1}", "敵最前列に単体攻撃:{0}\nHPを吸収する:{1}"), P(), B());
            case Mon.Bear:
                return Fill(Pick("Attack:{0}\nAdd Damage+{1}", "敵最前列に単体攻撃:{0}\n敵に被ダメージ増+{1}を付与"), P(), B());
            case Mon.Curse:
                // Uses the buff value, and both languages share this one argument.
                return Fill(Pick("this card is unusable\nbe damaged {0} at player turn end",
                    "このカードは使用することができない\nプレイヤーターン終了敵にダメージ{0}を受ける"), B());
            case Mon.Demon:
                return Fill(Pick("Attack:{0}\nAdd Attck down:{1}", "敵最前列に単体攻撃:{0}\n敵に与ダメージ減少{1}を付与"), P(), B());
            case Mon.Fang: return Fill(Pick("Attack:{0}", "敵最前列に単体攻撃:{0}"), P());
            case Mon.Gargoyle:
                return Fill(Pick("Next Attack damage {0}x", "次の攻撃のダメージを{0}倍にする"), Multiplier(cardData.GetBuffValue()));
            case Mon.Ghost:
                return Fill(Pick("Attack:{0}\nAdd Damage {1}/turn", "敵最前列に単体攻撃:{0}\n敵に毎ターン継続ダメージ{1}を付与"), P(), B());
            case Mon.Hawk: return Fill(Pick("Attack:{0}×2", "敵最前列に2回攻撃:{0}"), P());
            case Mon.MiniDragon: return Fill(Pick("Attack to All:{0}", "敵全体に攻撃:{0}"), P());
            case Mon.Pixy:
                return Fill(Pick("Heal:{0}\n1time per battle", "プレイヤーのHPを回復:{0}\n1戦闘につき使用1回のみ"), P());
            case Mon.Scorpion: return Fill(Pick("Back Attack:{0}", "敵最後列に単体攻撃:{0}"), P());
            case Mon.Sheep:
                return Fill(Pick("Stop Action{0}/turn\n1time per battle", "敵の行動を{0}ターン停止する\n1戦闘1回"), B());
            case Mon.ShieldSoldier: return Pick("Attack:Current Defense value", "敵最前列に現在の防御量の攻撃");
            case Mon.Stone: return Fill(Pick("Add Defense:{0}", "プレイヤーに防御を付与:{0}"), P());
            case Mon.Succubus: return Fill(Pick("Add Attack+{0}", "プレイヤーに与ダメージ増+{0}を付与"), P());
            // These are the kinds in Placeholders. One that gains a real card needs its own case
            // here and in the short text, and must leave this list.
            case Mon.GhostGirl or Mon.Goblin or Mon.Golem or Mon.Mimic or Mon.Troll or Mon.Undine or Mon.Wall or Mon.Witch:
                return FetchMonsterNameText(cardData.monster);
            default:
                return Language.NoText("FetchMonsterDetailNoteText");
        }
    }
}
