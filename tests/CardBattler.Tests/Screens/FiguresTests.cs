/*
 * Checks how the enemy and player figures draw the battle data. Most tests write values straight
 * into Enemies or Player, ask a figure to redraw, let frames pass and read the bars, texts and
 * icons. Update calls draw the current data at once, while DamageHpSlider animates from the old HP
 * it is given to the HP already stored. Others go through playerStatus or enemyStatus to see that
 * the rules redraw the figure themselves. Freeze usually comes first, so the turn machine does not
 * alter the data between steps.
 */
using System.Numerics;

namespace CardBattler.Tests.Screens;

public class FiguresTests
{
    [Fact]
    public void A_hit_shows_the_new_hp_at_once_while_the_trailing_bar_slides_and_the_number_counts()
    {
        using var g = new FiguresGame((Mon.Fang, 100));
        g.Freeze();
        g.Enemies.CurrentHPs[0] = 80;
        var fig = g.Enemy(0);
        fig.UpdateHpSlider();
        var hp = fig.hpSlider;
        Assert.Equal("80", hp.hpText.Value);

        g.Enemies.CurrentHPs[0] = 50;
        // The stored HP is lowered before this call, and the argument is the HP before the hit.
        // The front bar therefore jumps to 50 / 100, while the trailing bar and the number set out
        // from 80.
        fig.DamageHpSlider(80);
        Assert.Equal(0.5f, hp.hpSlider.Value, 4);
        Assert.Equal(0.8f, hp.hpSliderBack.Value, 4);
        Assert.Equal("80", hp.hpText.Value);

        // The slide lasts 0.6 s, so 0.3 s puts the trailing bar at 0.8 - 0.3 × 0.25 = 0.725.
        g.Run(0.3);
        // In-quad: half the time gone, a quarter of the way.
        Assert.InRange(hp.hpSliderBack.Value, 0.72f, 0.735f);
        Assert.Equal(0.5f, hp.hpSlider.Value, 4);
        // Plain parsing works because a value below 1000 carries no group separator.
        int counted = int.Parse(hp.hpText.Value);
        Assert.InRange(counted, 51, 79);

        // At 0.51 s the count is over, but the slide is not: 0.51 / 0.6 squared is about 0.72,
        // which leaves the trailing bar near 0.58.
        g.Run(0.21);
        Assert.Equal("50", hp.hpText.Value);
        Assert.True(hp.hpSliderBack.Value > 0.5f, "the trailing bar ends after the count");
        g.Run(0.1);
        Assert.Equal(0.5f, hp.hpSliderBack.Value, 4);
        // The bar drawn: its fill spans half the track.
        Assert.Equal(0.5f, hp.hpSlider.FillRect!.AnchorMax.X, 4);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 1234.7 reads 1234 and 45.9 reads 45. The 5000 row is the one
    /// where the two formats differ, as only the count adds the separator.
    /// </summary>
    public static TheoryData<double, double, double, string, string> HpTexts => new()
    {
        // max, hp before, hp after, text of a redraw, text after the damage count
        { 100, 40, 0, "0", "0" },
        { 5000, 2000.5, 1234.7, "1234", "1,234" },
        { 90, 90, 45.9, "45", "45" },
    };

    [Theory]
    [MemberData(nameof(HpTexts))]
    public void Hp_numbers_are_plain_digits_on_a_redraw_and_grouped_by_the_count(double max, double before, double after, string redraw, string counted)
    {
        using var g = new FiguresGame((Mon.Fang, max));
        g.Freeze();
        var fig = g.Enemy(0);
        g.Enemies.CurrentHPs[0] = after;
        fig.UpdateHpSlider();
        Assert.Equal(redraw, fig.hpSlider.hpText.Value);
        Assert.Equal((float)(after / max), fig.hpSlider.hpSlider.Value, 4);
        // A redraw moves both bars together and leaves no trail.
        Assert.Equal(fig.hpSlider.hpSlider.Value, fig.hpSlider.hpSliderBack.Value);

        // The stored HP is already the final value, so the argument only sets where the count and
        // the slide begin. The 0.7 s that follow outlast both.
        fig.DamageHpSlider(before);
        g.Run(0.7);
        Assert.Equal(counted, fig.hpSlider.hpText.Value);
        Assert.Equal((float)(after / max), fig.hpSlider.hpSliderBack.Value, 4);
    }

    [Fact]
    public void The_player_bar_follows_a_real_hit_and_a_heal()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        // Full HP out of 100 and no defence make the hit of 30 land whole, so the bar must read
        // 0.7. The redraw afterwards brings both bars to full before the hit.
        g.Player.MaxHP = 100;
        g.Player.CurrentHP = 100;
        g.Player.Defense = 0;
        g.PlayerFigure.UpdateHpSlider();
        g.Stage.playerStatus.DamageCurrentHP(30, 1);
        var hp = g.PlayerFigure.hpSlider;
        Assert.Equal(0.7f, hp.hpSlider.Value, 4);
        Assert.Equal(1f, hp.hpSliderBack.Value, 4);
        g.Run(0.7);
        Assert.Equal("70", hp.hpText.Value);
        Assert.Equal(0.7f, hp.hpSliderBack.Value, 4);

        // No frames run after the heal, so its text and bar must change within the call, unlike
        // the counted damage.
        g.Stage.playerStatus.RecoveryHP(10);
        Assert.Equal("80", hp.hpText.Value);
        Assert.Equal(0.8f, hp.hpSlider.Value, 4);
    }

    /// <summary>
    /// Zero defence still shows the badge, reading "0", and 1500 stays ungrouped, unlike a counted
    /// HP number.
    /// </summary>
    [Theory]
    [InlineData(12.9, "12")]
    [InlineData(0, "0")]
    [InlineData(1500, "1500")]
    public void The_defence_badge_shakes_and_reads_the_truncated_defence(double defence, string shown)
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var fig = g.Enemy(0);
        g.Enemies.Defenses[0] = defence;
        g.Player.Defense = defence;
        fig.UpdateDefenseUI();
        g.PlayerFigure.UpdateDefenseUI();
        Assert.Equal(shown, fig.defenceText.Value);
        Assert.Equal(shown, g.PlayerFigure.defenceText.Value);
        Assert.True(fig.defenceObj.ActiveInHierarchy);

        // The shake needs a couple of frames before the scale has left its rest value.
        g.Frame();
        g.Frame();
        Assert.NotEqual(Vector3.One, fig.defenceObj.Transform.LocalScale);
        // The scale must return to exactly one, not merely close to it, on both figures.
        g.Run(0.55);
        Assert.Equal(Vector3.One, fig.defenceObj.Transform.LocalScale);
        Assert.Equal(Vector3.One, g.PlayerFigure.defenceObj.Transform.LocalScale);
    }

    /// <summary>
    /// Gives null when a slot has no sprite at all, which keeps an unset picture distinct from the
    /// empty icon named "None".
    /// </summary>
    static string? Icon(BuffObj slot) => slot.buffImage.Sprite?.Name;

    [Fact]
    public void Enemy_buff_slots_show_the_first_four_clear_on_null_and_tick_away()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var fig = g.Enemy(0);
        Assert.Equal(4, fig.buffObjs.Length);
        Assert.All(fig.buffObjs, s => Assert.Equal("None", Icon(s)));

        // Five entries for four slots. The null takes up the second slot as an empty one instead
        // of being skipped, Atk2x shares the AtkUp icon, its 2.5 keeps the fraction, and DefDown
        // is left out for want of a slot.
        g.Enemies.buffs[0] = new List<BuffData>
        {
            new(Buff.Poison, 4, 1), null!, new(Buff.AtkUp, 3, 2), new(Buff.Atk2x, 2.5, 1), new(Buff.DefDown, 9, 5),
        };
        fig.UpdateBuffInfo();
        Assert.Equal(new[] { "Poison", "None", "AtkUp", "AtkUp" }, fig.buffObjs.Select(Icon));
        Assert.Equal(new[] { "4", "", "3", "2.5" }, fig.buffObjs.Select(s => s.buffText.Value));

        // The tick of the rules: one-turn entries go, the others lose a turn; the figure is redrawn.
        g.Enemies.buffs[0] = new List<BuffData> { new(Buff.Poison, 4, 1), new(Buff.AtkUp, 3, 2) };
        // No redraw is requested here, so ProgressTurn has to do it. Poison had one turn left and
        // goes; AtkUp had two, stays, and moves up to the first slot with its value of 3
        // unchanged.
        g.Stage.enemyStatus.ProgressTurn();
        Assert.Equal(new[] { "AtkUp", "None", "None", "None" }, fig.buffObjs.Select(Icon));
        Assert.Equal("3", fig.buffObjs[0].buffText.Value);
        Assert.Equal("", fig.buffObjs[1].buffText.Value);
    }

    [Fact]
    public void Player_buffs_appear_in_five_slots_and_tick_away()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var slots = g.PlayerFigure.buffObjs;
        Assert.Equal(5, slots.Length);
        // Cleared so that the slots hold only the two buffs added next.
        g.Player.Buffs.Clear();
        g.Player.Buffs.Add(new BuffData(Buff.AtkUp, 5, 1));
        g.Player.Buffs.Add(new BuffData(Buff.DefDown, 2, 3));
        g.PlayerFigure.UpdateBuffInfo();
        Assert.Equal(new[] { "AtkUp", "DefDown", "None", "None", "None" }, slots.Select(Icon));

        // AtkUp runs out after its single turn, and DefDown moves into the first slot. The text
        // there is its value, 2, not its remaining turns.
        g.Stage.playerStatus.TurnCheckBuffs();
        Assert.Equal(new[] { "DefDown", "None", "None", "None", "None" }, slots.Select(Icon));
        Assert.Equal("2", slots[0].buffText.Value);
    }

    [Fact]
    public void Each_enemy_shows_its_intent_from_the_turn_set_up()
    {
        // The game is not frozen and no redraw is requested: the intents must already be in place
        // when the first hand has been dealt.
        using var g = new FiguresGame((Mon.Stone, 60), (Mon.Fang, 60), (Mon.Hawk, 60));
        for (int i = 0; i < 3; i++)
        {
            var fig = g.Enemy(i);
            // The expected text and icon come from the same rules the figure is fed from. The
            // fixed names after the loop catch the case where both sides are wrong alike.
            var (text, act) = GameDB.Instance!.enemyBehavier.GetNextActionInfo(i);
            Assert.True(fig.nextActionObj.ActiveInHierarchy, $"slot {i} shows no intent");
            Assert.Equal(text, fig.enemyActionText.Value);
            Assert.Equal(ImageManager.Instance!.FetchActionIconSprite(act), fig.enemyActionImage.Sprite);
        }
        Assert.Equal("Defense", g.Enemy(0).enemyActionImage.Sprite!.Name);
        Assert.Equal("Attack", g.Enemy(1).enemyActionImage.Sprite!.Name);
        Assert.EndsWith("×2", g.Enemy(2).enemyActionText.Value);

        // The badge takes whatever the rules hand it, and is never hidden by a redraw.
        g.Enemy(0).SetNextActionInfo("", Act.Buff);
        g.Enemy(0).UpdateHpSlider();
        Assert.Equal("Buff", g.Enemy(0).enemyActionImage.Sprite!.Name);
        Assert.True(g.Enemy(0).nextActionObj.ActiveInHierarchy);
    }

    [Fact]
    public void The_mana_counter_reads_current_over_max_and_pulses_turn_end_at_zero()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        Assert.True(g.PlayerFigure.manaObj.ActiveInHierarchy, "the mana badge is hidden in the player's turn");
        Assert.Equal("3/3", g.PlayerFigure.manaCountText.Value);
        var turnEnd = g.Stage.stageUI.turnEndBtnRT;
        // activeTweens is keyed by the animated transform, so the button's key being absent means
        // it is not pulsing while mana is left.
        Assert.False(g.Tweens.activeTweens.ContainsKey(turnEnd));

        g.Freeze();
        g.Player.CurrentMana = 0;
        g.Player.MaxMana = 3;
        g.PlayerFigure.UpdateManaCostUI();
        Assert.Equal("0/3", g.PlayerFigure.manaCountText.Value);
        Assert.True(g.Tweens.activeTweens.ContainsKey(turnEnd));
        g.Run(0.5);
        Assert.Equal(1.2f, turnEnd.LocalScale.X, 2);

        // A second redraw at 0 restarts the one pulse; the enemy turn stops it.
        var first = g.Tweens.activeTweens[turnEnd];
        g.PlayerFigure.UpdateManaCostUI();
        // The first pulse is stopped and replaced under the same key, so repeated redraws at zero
        // do not stack pulses on the button.
        Assert.False(first.IsActive);
        Assert.Single(g.Tweens.activeTweens, kv => kv.Key == turnEnd);
        g.Stage.stageUI.UpdateTurnEndBtnText(Side.Enemy);
        Assert.False(g.Tweens.activeTweens.ContainsKey(turnEnd));
        // Stopping the pulse must also restore the scale, or the button would stay at whatever
        // size it had reached.
        Assert.Equal(Vector3.One, turnEnd.LocalScale);

        g.PlayerFigure.ActivateManaObj(false);
        Assert.False(g.PlayerFigure.manaObj.ActiveInHierarchy);
    }

    [Fact]
    public void Enemies_fade_in_and_burn_away_each_on_its_own_material()
    {
        using var g = new FiguresGame((Mon.Fang, 60), (Mon.Fang, 60));
        g.Freeze();
        var a = g.Enemy(0);
        var b = g.Enemy(1);
        // Both enemies are Fang with the same picture. On a shared material, the _FadeAmount that
        // burns one away would burn the other too.
        Assert.NotSame(a.enemyImage.Material, b.enemyImage.Material);
        Assert.Equal("Fang", a.enemyImage.Sprite!.Name);

        // A figure spawned now fades in linearly over 1 s.
        var fresh = g.Stage.enemyPrefab.Instantiate(g.Stage.enemyObjParents[2].Transform);
        // Before any redraw the slots already show the faint empty icon, never a blank box.
        Assert.All(fresh.buffObjs, s => Assert.Equal("None", Icon(s)));
        Assert.False(fresh.nextActionObj.ActiveSelf);
        // The figure hangs in the third slot, which this party of two leaves free, but is bound to
        // index 0 so that it has enemy data to draw.
        fresh.Initialize(g.Stage, 0);
        Assert.Equal(0f, fresh.enemyImage.Alpha);
        g.Run(0.5);
        Assert.InRange(fresh.enemyImage.Alpha, 0.45f, 0.55f);
        g.Run(0.55);
        Assert.Equal(1f, fresh.enemyImage.Alpha);

        float restY = b.Transform.Position.Y;
        // The burn waits first: at 0.55 s nothing has changed and no sound has played. By 1.1 s
        // the sound is out and the burn is partway, with the figure still in place. By 1.7 s it is
        // complete, and only then is the figure moved out of sight.
        b.DefeatEffect();
        g.Run(0.55);
        Assert.Equal(0f, b.enemyImage.Material!.GetFloat("_FadeAmount"));
        Assert.DoesNotContain(SE.Defeat, g.Sounds);
        g.Run(0.55);
        Assert.Contains(SE.Defeat, g.Sounds);
        Assert.InRange(b.enemyImage.Material!.GetFloat("_FadeAmount"), 0.3f, 0.7f);
        Assert.Equal(0f, a.enemyImage.Material!.GetFloat("_FadeAmount"));
        Assert.Equal(restY, b.Transform.Position.Y);
        g.Run(0.6);
        Assert.Equal(1f, b.enemyImage.Material!.GetFloat("_FadeAmount"));
        Assert.True(b.Transform.Position.Y < -1000, "the burnt figure is still in sight");
        Assert.Equal(0f, a.enemyImage.Material!.GetFloat("_FadeAmount"));
    }

    [Fact]
    public void Tapping_an_enemy_raises_its_info_event_while_the_player_figure_ignores_taps()
    {
        using var g = new FiguresGame((Mon.Fang, 60), (Mon.Stone, 60));
        int front = 0, back = 0, player = 0;
        g.Enemy(0).OnEnemyInfoPressed += () => front++;
        g.Enemy(1).OnEnemyInfoPressed += () => back++;
        g.PlayerFigure.OnBuffInfoPressed += () => player++;

        g.Game.Tap(g.Enemy(1).enemyImage.GameObject);
        Assert.Equal((0, 1), (front, back));
        // The handler is attached, yet a tap on the picture must not reach it.
        g.Game.Tap(g.PlayerFigure.playerImage.GameObject);
        Assert.Equal(0, player);

        // Switching an enemy figure off makes it ignore taps as well.
        g.Enemy(0).SwitchIncredible(false);
        g.Game.Tap(g.Enemy(0).enemyImage.GameObject);
        Assert.Equal(0, front);
    }

    [Fact]
    public void The_player_picture_bobs_10_units_and_a_radial_gauge_fills_over_2_s()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var hero = g.PlayerFigure.playerImage.Transform;
        var ys = new List<float>();
        // Ninety frames are 1.5 s. Taking the highest minus the lowest position gives the full
        // travel, wherever in its bob the picture was when sampling began.
        for (int i = 0; i < 90; i++)
        {
            g.Frame();
            ys.Add(hero.AnchoredPosition.Y);
        }
        Assert.Equal(10f, ys.Max() - ys.Min(), 1);

        var gaugeObj = new GameObject("Gauge", g.Stage.cardObjParent);
        var image = gaugeObj.AddComponent<Image>();
        image.Fill = FillMethod.Radial360;
        var gauge = gaugeObj.AddComponent<CircleGauge>();
        gauge.targetImage = image;
        double t0 = g.Now;
        // StartFill empties the gauge at once, before a frame runs. It then fills evenly, so it is
        // about half full at 1 s, and 2.05 s leaves a few frames of margin for the end.
        gauge.StartFill();
        Assert.Equal(0f, image.FillAmount);
        g.RunTo(t0, 1);
        Assert.InRange(image.FillAmount, 0.48f, 0.52f);
        g.RunTo(t0, 2.05);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void A_figure_bound_to_a_missing_slot_logs_and_keeps_its_bar()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Game.ExpectError("slot 5 has no HP to show");
        g.Freeze();
        var fig = g.Enemy(0);
        // The party has one enemy, so slot 5 has no HP entry. Binding to it must log the error and
        // return without throwing, leaving the "60" drawn for the earlier slot.
        fig.hpSlider.Initialize(g.Stage, Side.Enemy, 5);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("slot 5"));
        Assert.Equal("60", fig.hpSlider.hpText.Value);
    }
}
