using System.Globalization;
using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// An HP display: a front bar, a trailing bar behind it that shows the lost part shrinking away,
/// and the HP number. It keeps no values of its own; every redraw reads the live record.
/// </summary>
public class HPSlider : Component
{
    public StageManager? stageManager;
    public int index;
    public Side side;
    public Slider hpSlider = null!;
    public Slider hpSliderBack = null!;
    public Text hpText = null!;

    public void Initialize(StageManager script, Side side, int index)
    {
        stageManager = script;
        this.side = side;
        this.index = index;
        UpdateHPSlider();
    }

    /// <summary>Both bars and the number jump to the current HP.</summary>
    public void UpdateHPSlider()
    {
        if (!TryFetchHPStatus(out double max, out double current)) return;
        SetRange(hpSlider);
        SetRange(hpSliderBack);
        float share = Share(current, max);
        hpSlider.Value = share;
        hpSliderBack.Value = share;
        hpText.Value = WholeDigits(current);
    }

    /// <summary>The front bar shows the new HP at once; the trailing bar slides down to it and the number counts.</summary>
    public void DamagedHPSlider(double hpFrom)
    {
        if (!TryFetchHPStatus(out double max, out double current)) return;
        SetRange(hpSlider);
        SetRange(hpSliderBack);
        hpSliderBack.Value = Share(hpFrom, max);
        float share = Share(current, max);
        hpSlider.Value = share;
        var tweens = TweenManager.Instance;
        if (tweens == null)
        {
            hpSliderBack.Value = share;
            hpText.Value = WholeDigits(current);
            return;
        }
        tweens.TweenSliderDamage(hpSliderBack, share);
        tweens.CountupNum(hpText, hpFrom, current);
    }

    /// <summary>(maximum HP, current HP) of this side and slot.</summary>
    (double max, double current) FetchHPStatus()
    {
        if (side == Side.Player)
        {
            var p = stageManager!.playerStatus.d;
            return (p.MaxHP, p.CurrentHP);
        }
        var e = stageManager!.enemyStatus.d;
        return (e.MaxHPs[index], e.CurrentHPs[index]);
    }

    bool TryFetchHPStatus(out double max, out double current)
    {
        max = current = 0;
        try
        {
            (max, current) = FetchHPStatus();
            return true;
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentOutOfRangeException)
        {
            // A figure bound to a slot the record no longer has: leave the bar as it is, and report the fault.
            Log.Error($"HP bar of {side} slot {index} has no HP to show: {e.Message}");
            return false;
        }
    }

    static void SetRange(Slider s)
    {
        s.MinValue = 0;
        s.MaxValue = 1;
    }

    static float Share(double hp, double max) => max > 0 ? (float)(hp / max) : 0f;

    internal static string WholeDigits(double value) =>
        double.IsFinite(value) ? ((long)Math.Truncate(value)).ToString(CultureInfo.InvariantCulture) : "0";
}
