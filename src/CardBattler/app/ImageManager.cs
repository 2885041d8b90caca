/*
 * Maps monsters, items, actions, buffs, milestones and backgrounds to sprites for display.
 * Monsters and items use their enum name directly as the sprite name, while the others pick a name
 * in a switch first. Every lookup ends in FetchSprite, which logs a miss and tries a fallback, so
 * a wrong name shows up as a log line rather than an exception.
 */
using CardBattler.Data;

namespace CardBattler.App;

/// <summary>Turns a game value into a picture by name from four sprite lists; a missing picture falls back.</summary>
public class ImageManager : Component
{
    public static ImageManager? Instance { get; private set; }

    public List<Sprite> bgSprites = new();
    public List<Sprite> monsterSprites = new();
    public List<Sprite> iconSprites = new();
    public List<Sprite> itemSprites = new();

    const string Fallback = "transparent_0";

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    public void Initialize() { }

    /// <summary>
    /// The match is case-sensitive and the first hit wins. The fallback is sought in the same list
    /// that missed, so each list needs its own "transparent_0" entry; without one the result is
    /// null.
    /// </summary>
    static Sprite? FetchSprite(List<Sprite> sprites, string typeSpriteName)
    {
        foreach (var s in sprites)
            if (string.Equals(s.Name, typeSpriteName, StringComparison.Ordinal)) return s;
        Log.Info("image error:" + typeSpriteName);
        foreach (var s in sprites)
            if (s.Name == Fallback) return s;
        return null;
    }

    /// <summary>
    /// Renaming an enum member breaks its picture unless the sprite is renamed too.
    /// </summary>
    public Sprite? FetchMonsterSprite(Mon monster) => FetchSprite(monsterSprites, monster.ToString());

    /// <summary>
    /// Searches iconSprites, the list that also serves actions, buffs and milestones, so names
    /// there are shared.
    /// </summary>
    public Sprite? FetchItemIconSprite(Item item) => FetchSprite(iconSprites, item.ToString());

    public Sprite? FetchActionIconSprite(Act type)
    {
        string name;
        switch (type)
        {
            case Act.Atk: name = "Attack"; break;
            case Act.Def: name = "Defense"; break;
            case Act.Buff: name = "Buff"; break;
            // The capital B matters, since "Debuff" would not match a sprite named "DeBuff".
            case Act.Debuff: name = "DeBuff"; break;
            case Act.Special: name = "Event"; break;
            case Act.Heal: name = "Heal"; break;
            default:
                Log.Info("error CardTypeIcon Sprite");
                name = "None";
                break;
        }
        return FetchSprite(iconSprites, name);
    }

    /// <summary>
    /// Several buffs share one picture: AtkUp, Atk2x, AtkTurn and StrengthUp all give "AtkUp", so
    /// the icon alone does not identify the buff. A new Buff value without a case logs an error and
    /// asks for "None".
    /// </summary>
    public Sprite? FetchBuffIconSprite(Buff type)
    {
        string name;
        switch (type)
        {
            case Buff.None: name = "None"; break;
            case Buff.DefDown: name = "DefDown"; break;
            case Buff.DefDownTake: name = "DeBuff"; break;
            case Buff.Curse: name = "Curse"; break;
            case Buff.Poison: name = "Poison"; break;
            case Buff.Bash: name = "Defense"; break;
            case Buff.AtkUp: name = "AtkUp"; break;
            case Buff.Atk2x: name = "AtkUp"; break;
            case Buff.Stop: name = "DeBuff"; break;
            case Buff.AtkDown: name = "AtkDown"; break;
            case Buff.AtkDownTake: name = "AtkDown"; break;
            case Buff.AtkTurn: name = "AtkUp"; break;
            case Buff.StrengthUp: name = "AtkUp"; break;
            case Buff.ManaGain: name = "Strawberry"; break;
            case Buff.DrawCard: name = "Event"; break;
            case Buff.RetainBlock: name = "DefUp"; break;
            default:
                Log.Info("error EffectTypeIcon Sprite");
                name = "None";
                break;
        }
        return FetchSprite(iconSprites, name);
    }

    /// <summary>
    /// Indexes 0 to 4 and 9 have pictures; 5 to 8, like any other number, log an error and give
    /// "Coin".
    /// </summary>
    public Sprite? FetchMilestoneSprite(int index)
    {
        string name;
        switch (index)
        {
            case 0: name = "Enemy"; break;
            case 1: name = "Shop"; break;
            case 2: name = "Heal"; break;
            case 3: name = "Event"; break;
            case 4: name = "Chest"; break;
            case 9: name = "Boss"; break;
            default:
                Log.Info("error Milestone Sprite");
                name = "Coin";
                break;
        }
        return FetchSprite(iconSprites, name);
    }

    /// <summary>
    /// Counts from 1, so index 0 takes the default branch: it asks for "None", and if bgSprites has
    /// no such sprite, FetchSprite logs again and tries "transparent_0".
    /// </summary>
    public Sprite? FetchBGSprite(int index)
    {
        string name;
        switch (index)
        {
            case 1: name = "battlebacks1_nature_002"; break;
            case 2: name = "NA_Background image_Nature_063"; break;
            case 3: name = "battlebacks1_fort_001"; break;
            default:
                Log.Info("error BG Sprite");
                name = "None";
                break;
        }
        return FetchSprite(bgSprites, name);
    }
}
