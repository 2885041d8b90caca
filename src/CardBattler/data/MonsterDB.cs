/*
 * Holds the figures for each monster, as a card and as an enemy, in one row. Initialize fills the
 * rows first, then makes one collection card per entry of Monsters, then the groups and the
 * combined list. Cards store only their kind and level and read the row on demand, so a changed
 * row affects cards already owned. Enemy attack, HP and starting buffs come from the same rows
 * through GameDB and DataGenerator.
 */
namespace CardBattler.Data;

/// <summary>The monster catalogue: every monster is both a card and an enemy. Fixed in code, built once.</summary>
public partial class MonsterDB
{
    /// <summary>
    /// One level-1 card for each entry of Monsters; Curse and the placeholders have none, so
    /// indexing by them throws.
    /// </summary>
    public Dictionary<Mon, CardData> newCardDateDic = new();
    public Dictionary<Mon, Par> mDic = new();

    /// <summary>
    /// Entries must be unique, because each becomes a dictionary key in Initialize.
    /// </summary>
    public Mon[] Monsters =
    {
        Mon.Fang, Mon.Stone, Mon.Bear, Mon.Pixy, Mon.Ghost, Mon.Animal, Mon.Hawk, Mon.Succubus,
        Mon.MiniDragon, Mon.ShieldSoldier, Mon.Bat, Mon.Sheep, Mon.Demon, Mon.Scorpion, Mon.Gargoyle,
    };

    // Despite the name: the one card that cannot be played.
    public Mon[] MonstersUsable = { Mon.Curse };

    /// <summary>
    /// Empty until Initialize joins the two lists above.
    /// </summary>
    public Mon[] MonstersWithUnusable = Array.Empty<Mon>();

    public Mon[] FirstSetMonsters =
    {
        Mon.Fang, Mon.Fang, Mon.Fang, Mon.Fang, Mon.Stone, Mon.Stone, Mon.Stone, Mon.Stone,
    };

    public List<Mon[]> compList = new();

    static readonly Mon[] Placeholders =
        { Mon.Golem, Mon.GhostGirl, Mon.Goblin, Mon.Mimic, Mon.Troll, Mon.Undine, Mon.Wall, Mon.Witch };

    public void Initialize()
    {
        mDic = new Dictionary<Mon, Par>();
        // Card columns come first: mana cost, power, buff, its value and turns, isExhaust. Then
        // the enemy's: HP, attack, standing buff, its value and turns. Fang costs 1 for 18 power,
        // and as an enemy has 60 HP and attack 18.
        Add(Mon.Fang, Act.Atk, 1, 18, Buff.None, 0, 0, false, 60, 18, Buff.None, 0, 0);
        Add(Mon.Stone, Act.Def, 1, 15, Buff.None, 0, 0, false, 45, 10, Buff.None, 0, 0);
        // Two separate buffs: DefDown 6 for 1 turn belongs to the card, DefDownTake 6 for 99 turns
        // is carried by the enemy from its placement.
        Add(Mon.Bear, Act.Atk, 2, 24, Buff.DefDown, 6, 1, false, 30, 20, Buff.DefDownTake, 6, 99);
        Add(Mon.Pixy, Act.Buff, 0, 10, Buff.Heal, 10, 1, true, 20, 10, Buff.None, 0, 0);
        Add(Mon.Ghost, Act.Atk, 2, 20, Buff.Poison, 9, 3, false, 350, 12, Buff.Curse, 2, 99);
        Add(Mon.Curse, Act.Unusable, 0, 4, Buff.Poison, 4, 0, false, 10, 4, Buff.None, 0, 0);
        Add(Mon.Animal, Act.Atk, 0, 9, Buff.None, 0, 0, true, 50, 12, Buff.None, 0, 0);
        Add(Mon.Hawk, Act.Atk, 1, 9, Buff.None, 0, 0, false, 55, 9, Buff.None, 0, 0);
        Add(Mon.MiniDragon, Act.Atk, 1, 9, Buff.None, 0, 0, false, 60, 20, Buff.None, 0, 0);
        Add(Mon.Succubus, Act.Buff, 0, 9, Buff.AtkUp, 9, 1, false, 30, 9, Buff.None, 0, 0);
        Add(Mon.ShieldSoldier, Act.Def, 0, 0, Buff.None, 0, 0, false, 500, 30, Buff.Bash, 30, 99);
        Add(Mon.Bat, Act.Atk, 1, 12, Buff.Drain, 4, 0, true, 40, 12, Buff.None, 0, 0);
        Add(Mon.Sheep, Act.Atk, 0, 0, Buff.Stop, 1, 1, true, 34, 10, Buff.None, 0, 0);
        Add(Mon.Demon, Act.Atk, 2, 24, Buff.AtkDown, 9, 2, false, 60, 18, Buff.AtkDownTake, 12, 99);
        Add(Mon.Scorpion, Act.Atk, 1, 18, Buff.None, 0, 0, false, 39, 12, Buff.None, 0, 0);
        Add(Mon.Gargoyle, Act.Atk, 1, 0, Buff.Atk2x, 2, 1, false, 800, 12, Buff.AtkTurn, 12, 99);
        // Placeholders have a row and names but no card or enemy action of their own.
        foreach (var m in Placeholders)
            Add(m, Act.Buff, 0, 2, Buff.Heal, 2, 1, false, 39, 18, Buff.None, 0, 0);

        // GenerateDB sets the factory before calling this; without a hub or factory a new one
        // serves equally, as it holds no state.
        var generator = GameDB.Instance?.dataGenerator ?? new DataGenerator();
        newCardDateDic = new Dictionary<Mon, CardData>();
        foreach (var m in Monsters) newCardDateDic.Add(m, generator.GenerateCardData(m));

        // The second to fourth groups split the fifteen entries of Monsters into fives; GhostGirl
        // has a placeholder row, so lookups for the later groups succeed.
        compList = new List<Mon[]>
        {
            new[] { Mon.Fang },
            new[] { Mon.Fang, Mon.Stone, Mon.Bear, Mon.Pixy, Mon.Ghost },
            new[] { Mon.Animal, Mon.Hawk, Mon.MiniDragon, Mon.Succubus, Mon.ShieldSoldier },
            new[] { Mon.Bat, Mon.Sheep, Mon.Demon, Mon.Scorpion, Mon.Gargoyle },
            new[] { Mon.GhostGirl },
            new[] { Mon.GhostGirl },
            new[] { Mon.GhostGirl },
            new[] { Mon.GhostGirl },
            new[] { Mon.GhostGirl },
        };

        // Gives sixteen entries with Curse last. Later changes to either source array do not carry
        // over.
        MonstersWithUnusable = Monsters.Concat(MonstersUsable).ToArray();
    }

    /// <summary>
    /// Arguments are matched by position, and neighbours such as enemyHp and enemyAtk share a type,
    /// so swapping them still compiles. A repeated monster throws.
    /// </summary>
    void Add(Mon monster, Act type, int manaCost, double power, Buff buffType, double buffValue, int buffTurnLife,
        bool isExhaust, double enemyHp, double enemyAtk, Buff defaultBuff, double defaultValue, int defaultTurn) =>
        mDic.Add(monster, new Par(monster, type, manaCost, power, buffType, buffValue, buffTurnLife, isExhaust,
            enemyHp, enemyAtk, defaultBuff, defaultValue, defaultTurn));
}
