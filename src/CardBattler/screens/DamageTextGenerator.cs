/*
 * Shows coloured numbers over an enemy slot, at the player or beside the coin counter. Each
 * Generate method looks up its anchor through the stage manager, picks an offset and colour, and
 * passes them to Show, which gets a text from Take and gives it to the tween manager.
 * ReturnToPoolDamageText refills the list that Take draws from. Initialize supplies the stage
 * manager; without one no anchor is found and the request ends in a logged warning.
 */
using System.Numerics;
using CardBattler.Battle;

namespace CardBattler.Screens;

/// <summary>
/// The floating numbers of a battle: damage and healing over an enemy or at the player, and coin gains
/// by the coin counter. Number objects are pooled, so a long battle makes only as many as are ever shown at once.
/// </summary>
public class DamageTextGenerator : Component
{
    public StageManager stageManager = null!;
    /// <summary>The number object: a scene object with a text (set by the scene).</summary>
    public Prefab<Text> damageTextPrefab = null!;
    /// <summary>
    /// Holds parked numbers only: Take removes an entry before showing it, and
    /// ReturnToPoolDamageText adds it back.
    /// </summary>
    public List<GameObject> pooledtexts = new();
    RectTransform thisT = null!;
    const float randOffset = 50f;
    const float playerOffset = 30f;
    const float coinOffset = 100f;

    static readonly Color DamageColor = new(1, 0, 0, 1);
    static readonly Color HealColor = new(0, 1, 0, 1);
    static readonly Color CoinColor = new(1, 0.92156863f, 0.015686275f, 1);

    public void Initialize(StageManager stageManager, GameObject[] enemyPoss)
    {
        this.stageManager = stageManager;
        thisT = Transform;
        pooledtexts = new List<GameObject>();
    }

    public void GenerateDamageText(int index, double damage, bool isHeal)
    {
        var anchors = stageManager?.enemyObjParents;
        if (anchors == null || index < 0 || index >= anchors.Length || anchors[index] == null)
        {
            Log.Warning($"no enemy slot {index} to show a number over");
            return;
        }
        // The random shift, up to 50 either way on both axes, keeps quick hits on one slot from
        // covering each other exactly.
        float x = CosmeticRandom.Range(-randOffset, randOffset);
        float y = CosmeticRandom.Range(-randOffset, randOffset);
        Show(anchors[index].Transform, new Vector2(x, y), isHeal ? HealColor : DamageColor, damage);
    }

    public void GeneratePlayerDamageText(double damage, bool isHeal)
    {
        var anchor = stageManager?.playerTextObjPos;
        if (anchor == null)
        {
            Log.Warning("no player anchor to show a number at");
            return;
        }
        float x = CosmeticRandom.Range(-randOffset, randOffset);
        // The vertical shift is never negative here: 0 to 30, against -50 to 50 over an enemy.
        float y = CosmeticRandom.Range(0f, playerOffset);
        Show(anchor.Transform, new Vector2(x, y), isHeal ? HealColor : DamageColor, damage);
    }

    public void GenerateCoinText(double value)
    {
        var anchor = stageManager?.stageUI?.coinObjRT;
        if (anchor == null)
        {
            Log.Warning("no coin counter to show a coin number by");
            return;
        }
        Show(anchor, new Vector2(coinOffset, -coinOffset), CoinColor, value);
    }

    void Show(RectTransform anchor, Vector2 offset, Color color, double value)
    {
        var text = Take(anchor);
        if (text == null) return;
        // A reused number still carries the position and colour of its last use, so both are set
        // on every showing.
        text.Transform.LocalPosition = offset;
        text.Color = color;
        var tweens = TweenManager.Instance;
        if (tweens == null)
        {
            text.Value = HPSlider.WholeDigits(value);
            return;
        }
        tweens.CountupNum(text, 0, value);
        tweens.DamageTextPopup(text.GameObject, this);
    }

    Text? Take(RectTransform anchor)
    {
        while (pooledtexts.Count > 0)
        {
            // The entry leaves the list before it is checked, so a destroyed or textless one is
            // dropped for good and the loop must end. With one destroyed and one usable entry, the
            // second pass returns the usable one and leaves the pool empty.
            var obj = pooledtexts[0];
            pooledtexts.RemoveAt(0);
            if (obj.IsDestroyed) continue;
            var text = obj.GetComponent<Text>();
            if (text == null) continue;
            obj.Transform.SetParent(anchor, false);
            return text;
        }
        if (damageTextPrefab == null)
        {
            Log.Warning("DamageTextGenerator has no number template");
            return null;
        }
        return damageTextPrefab.Instantiate(anchor);
    }

    /// <summary>Parks a number under the generator, out of sight, until it is used again.</summary>
    public void ReturnToPoolDamageText(RectTransform textRT, GameObject obj)
    {
        // A destroyed number must not enter the pool, and a destroyed generator cannot be its
        // parent.
        if (obj.IsDestroyed || IsDestroyed) return;
        pooledtexts.Add(obj);
        obj.Transform.SetParent(thisT ?? Transform, true);
        var world = (thisT ?? Transform).Position;
        textRT.AnchoredPosition = new Vector2(world.X, world.Y);
        // Scale is restored here because neither Take nor Show sets it on reuse.
        textRT.LocalScale = Vector3.One;
    }
}
