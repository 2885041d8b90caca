using CardBattler.App;
using CardBattler.Battle;
using static CardBattler.App.Language;
using static CardBattler.Data.TextNum;

namespace CardBattler.Data;

/// <summary>
/// The hub of the catalogues, built once at app start and kept for the app's lifetime;
/// the battle scene is reloaded many times and always finds it ready.
/// </summary>
public class GameDB : Component
{
    public static GameDB? Instance { get; private set; }

    public MonsterDB monsterDB = null!;
    public ItemDB itemDB = null!;
    public EnemyBehavier enemyBehavier = null!;
    public DataGenerator dataGenerator = null!;
    public Mon[] MonsterOrder = { Mon.Fang, Mon.Stone, Mon.Bear, Mon.Pixy, Mon.MiniDragon, Mon.Hawk };

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    /// <summary>The factory first: the monster catalogue makes its collection cards with it.</summary>
    public void GenerateDB()
    {
        dataGenerator = new DataGenerator();
        monsterDB = new MonsterDB();
        monsterDB.Initialize();
        itemDB = new ItemDB();
        itemDB.Initialize();
        enemyBehavier = new EnemyBehavier();
    }

    // The battle scene calls this at every start; the catalogues need nothing then.
    public void Initialize() { }

    public double FetchEnemyATK(int lv, Mon monster)
    {
        double a = monsterDB.mDic[monster].enemyAtk;
        int b = 3 * lv - 3;
        int c = 10 * Math.Max(lv - 8, 0);
        return a + b + c;
    }

    /// <summary>
    /// HP grows 20 % a level (2 % more from level 9); from level 2 it is spread by up to 20 % either way,
    /// drawing the fraction first and then the sign.
    /// </summary>
    public double FetchEnemyHP(int lv, Mon monster)
    {
        double hp = monsterDB.mDic[monster].enemyHp;
        hp = Math.Max(hp, Math.Ceiling(hp * Math.Pow(1.2, lv - 1) * Math.Pow(1.02, Math.Max(lv - 8, 0))));
        if (lv < 2) return hp;
        float r = GameRandom.Range(0f, 0.2f);
        if (GameRandom.Range(0, 2) == 1) r = -r;
        return Math.Ceiling(hp + hp * r);
    }

    public string FetchMonsterNameText(Mon monster) => monsterDB.FetchMonsterNameText(monster);
    public string FetchMonsterNoteText(CardData cardData) => monsterDB.FetchMonsterNoteText(cardData);
    public string FetchMonsterDetailNoteText(CardData cardData) => monsterDB.FetchMonsterDetailNoteText(cardData);

    public string FetchItemNameText(Item item) => itemDB.FetchItemNameText(item);
    public string FetchItemNoteText(Item item) => itemDB.FetchItemNoteText(item);
    public string FetchItemNote2Text(Item item) => itemDB.FetchItemNote2Text(item);

    /// <summary>The short number on a buff badge.</summary>
    public string FetchBuffObjText(BuffData buffData)
    {
        switch (buffData.BuffType)
        {
            case Buff.DefDown or Buff.DefDownTake or Buff.Poison or Buff.AtkUp or Buff.AtkTurn:
                return Digits(buffData.Value);
            case Buff.Curse or Buff.Bash or Buff.AtkDownTake:
                return "";
            case Buff.Atk2x:
                return Multiplier(buffData.Value);
            default:
                return Digits(buffData.TurnLife);
        }
    }

    /// <summary>A buff's description in the enemy information panel.</summary>
    public string FetchBuffInfoText(BuffData buffData)
    {
        string v = Digits(buffData.Value);
        string t = Digits(buffData.TurnLife);
        switch (buffData.BuffType)
        {
            case Buff.DefDown: return Fill(Pick("Damage taken +{0}、{1}turn", "被ダメージ増加+{0}、{1}ターン"), v, t);
            case Buff.DefDownTake: return Fill(Pick("Add Damage taken +{0} on even turns", "偶数ターンに被ダメージ増+{0}を加える"), v);
            case Buff.Curse: return Pick("Add 2 Curse in Player's discard pile per attack", "攻撃ごとに捨て札に呪いを2枚加える");
            case Buff.Poison: return Fill(Pick("take damage{0}/turn、{1}turn", "毎ターン{0}の継続ダメージ、{1}ターン"), v, t);
            case Buff.Bash:
                return Pick("Gain Atk from Defense value", "ターン終了で防御値がリセットされない\n攻撃力に防御値を加算する");
            case Buff.AtkUp: return Fill(Pick("Add Attack +{0}、{1}turn", "与ダメージ増加+{0}、{1}ターン"), v, t);
            case Buff.Atk2x: return Fill(Pick("next Attack damage {0}x", "次の攻撃のダメージが{0}倍"), Multiplier(buffData.Value));
            case Buff.AtkDownTake: return Fill(Pick("Add Attack down {0} with attack", "攻撃で与ダメージ減:{0}を付与"), v);
            case Buff.AtkTurn: return Fill(Pick("Add Attack +{0}/turn", "毎ターン攻撃力が{0}上昇"), v);
            default: return "";
        }
    }

    // Nothing in the game draws from this order.
    public Mon GetRandomMonsterFromOrder() => MonsterOrder[GameRandom.Range(0, MonsterOrder.Length)];
}
