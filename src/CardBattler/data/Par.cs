/*
 * Carries the rows of two catalogues, monsters and items, as plain mutable objects. The
 * constructors copy their arguments into the fields one to one, with no check or conversion, so a
 * row holds exactly what its caller passed. The fields stay writable afterwards, so a change to a
 * row shows wherever the same object is referenced.
 */
namespace CardBattler.Data;

/// <summary>One row of the monster catalogue: the card's values and the same monster's values as an enemy.</summary>
public class Par
{
    public Mon monster;
    public Act actionType;
    public int manaCost;
    public double power;
    public Buff buffType;
    public double buffValue;
    public int buffTurnLife;
    public bool isExhaust;
    public double enemyHp;
    public double enemyAtk;
    public Buff defaultBuff;
    public double defaultValue;
    public int defaultTurn;

    /// <summary>
    /// Several neighbouring parameters share a type, such as enemyHp and enemyAtk, so arguments
    /// passed in the wrong order still compile.
    /// </summary>
    public Par(Mon monster, Act type, int manaCost, double power, Buff buffType, double buffValue,
        int buffTurnLife, bool isExhaust, double enemyHp, double enemyAtk, Buff defaultBuff,
        double defaultValue, int defaultTurn)
    {
        this.monster = monster;
        actionType = type;
        this.manaCost = manaCost;
        this.power = power;
        this.buffType = buffType;
        this.buffValue = buffValue;
        this.buffTurnLife = buffTurnLife;
        this.isExhaust = isExhaust;
        this.enemyHp = enemyHp;
        this.enemyAtk = enemyAtk;
        this.defaultBuff = defaultBuff;
        this.defaultValue = defaultValue;
        this.defaultTurn = defaultTurn;
    }
}

/// <summary>One row of the item catalogue.</summary>
public class ItemPar
{
    public Item item;
    public Act actionType;
    public double value;
    public Buff buffType;
    public double cost;
    public bool isRunNow;

    /// <summary>
    /// Both value and cost are doubles, so swapping them compiles too.
    /// </summary>
    public ItemPar(Item item, Act actionType, double value, Buff buffType, double cost, bool isRunNow)
    {
        this.item = item;
        this.actionType = actionType;
        this.value = value;
        this.buffType = buffType;
        this.cost = cost;
        this.isRunNow = isRunNow;
    }
}
