/*
 * Pins down the timing and end states of the tween manager's animations. Each test builds a
 * FiguresGame, freezes it, places bare elements on the canvas, starts an animation through the
 * tween manager and advances the clock to sample scale, position, colour or sounds. Run advances
 * by a span and RunTo to a moment after a noted start, so samples just before and at an end fix
 * its time to a few hundredths of a second. Tests that compare the sound list clear it first, so
 * that set-up sounds do not count.
 */
using System.Numerics;

namespace CardBattler.Tests.Screens;

public class TweenManagerTests
{
    static readonly Vector3 Small = new(0.01f, 0.01f, 0.01f);

    static GameObject Element(FiguresGame g, string name, float x = 0, float y = 0) =>
        g.Spot(name, x, y).GameObject;

    [Fact]
    public void Starting_a_pulse_twice_keeps_one_pulse_and_stopping_resets_the_scale()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var tm = g.Tweens;
        var rt = Element(g, "Pulsing").Transform;

        tm.StartInfoAnimation(rt, Vector3.One);
        g.Run(0.3);
        var first = tm.activeTweens[rt];
        Assert.True(rt.LocalScale.X > 1.05f);

        // The second start has to end the first tween and set the scale back before it begins;
        // otherwise two pulses would fight over one transform, or the new one would start from an
        // enlarged size.
        tm.StartInfoAnimation(rt, Vector3.One);
        Assert.False(first.IsActive);
        Assert.Equal(Vector3.One, rt.LocalScale);
        Assert.Single(tm.activeTweens, kv => kv.Key == rt);
        // A pulse takes a second: up to 1.2 in the first half, back to 1 in the second.
        g.Run(0.5);
        Assert.Equal(1.2f, rt.LocalScale.X, 2);
        g.Run(0.5);
        Assert.Equal(1f, rt.LocalScale.X, 2);

        tm.StopInfoAnimation(rt);
        Assert.False(tm.activeTweens.ContainsKey(rt));
        // Time passes after the stop to show that no leftover tween still writes the scale.
        g.Run(0.2);
        Assert.Equal(Vector3.One, rt.LocalScale);

        // An element that never pulsed only has its scale set back.
        var other = Element(g, "Still").Transform;
        other.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        tm.StopInfoAnimation(other);
        Assert.Equal(Vector3.One, other.LocalScale);
        Assert.False(tm.activeTweens.ContainsKey(other));
    }

    [Fact]
    public void A_second_popup_half_a_second_later_is_hidden_by_the_first_calls_hold()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var notice = Element(g, "Notice");
        notice.Transform.LocalScale = Small;
        double t0 = g.Now;
        g.Tweens.PopupUI(notice, 1);
        g.RunTo(t0, 0.5);
        Assert.Equal(1f, notice.Transform.LocalScale.X, 3);
        g.Tweens.PopupUI(notice, 1);
        // With a hold of 1, a popup is hidden 1.3 s after its call: about 0.3 s to appear, then
        // the hold. The second call at 0.5 s does not extend the first, whose hide still comes at
        // 1.3 s.
        g.RunTo(t0, 1.27);
        Assert.Equal(1f, notice.Transform.LocalScale.X, 3);
        g.RunTo(t0, 1.3);
        Assert.Equal(Small, notice.Transform.LocalScale);
        g.RunTo(t0, 2.0);  // past the second call's hide at 1.8 s
        Assert.Equal(Small, notice.Transform.LocalScale);
    }

    [Fact]
    public void A_popup_holds_in_real_time_when_the_game_clock_is_slowed()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var notice = Element(g, "Notice");
        g.Tweens.PopupUI(notice, 1);
        g.Run(0.35);
        // About 0.05 s of the hold is gone here. At a quarter speed the next 0.2 s of game time
        // add 0.8 s of real time, 0.85 in all, so the popup still shows; 0.1 s more makes 1.25 and
        // it is gone. The scale is static, so it must be restored for later tests.
        Time.TimeScale = 0.25f;
        try
        {
            // 1 s of real time is a quarter second of game time now.
            g.Run(0.2);
            Assert.Equal(1f, notice.Transform.LocalScale.X, 3);
            g.Run(0.1);
            Assert.Equal(Small, notice.Transform.LocalScale);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void A_played_card_reaches_the_wait_spot_after_0_6_s_with_two_card_sounds()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var card = Element(g, "Card", 0, -620);
        var discard = g.Spot("Discard", 450, -330);
        var wait = g.Spot("Wait", 0, -1400);
        g.Sounds.Clear();

        double t0 = g.Now;
        g.Tweens.PlayCard(card, discard, wait);
        Assert.Equal(new[] { SE.Card }, g.Sounds);
        // The card first rises 300 units, from -620 to -320, while growing to 1.5; the second
        // sound at about 0.4 s goes with the flight to the discard.
        g.RunTo(t0, 0.2);
        Assert.Equal(-320f, card.Transform.AnchoredPosition.Y, 1);
        Assert.Equal(1.5f, card.Transform.LocalScale.X, 3);
        g.RunTo(t0, 0.37);
        Assert.Equal(new[] { SE.Card }, g.Sounds);
        g.RunTo(t0, 0.42);
        Assert.Equal(new[] { SE.Card, SE.Card }, g.Sounds);
        g.RunTo(t0, 0.57);
        Assert.NotEqual(wait.AnchoredPosition, card.Transform.AnchoredPosition);
        g.RunTo(t0, 0.6);
        Assert.Equal(wait.AnchoredPosition, card.Transform.AnchoredPosition);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
    }

    [Fact]
    public void A_card_flying_to_the_discard_after_the_win_is_silent()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var card = Element(g, "Card", 0, -620);
        var discard = g.Spot("Discard", 450, -330);
        var wait = g.Spot("Wait", 0, -1400);
        g.Sounds.Clear();

        g.Tweens.PlayCard(card, discard, wait);
        // The card defeated the last enemy: the battle is won before the flight.
        g.Stage.CurrentTurn = Turn.Win;
        // This outlasts the whole 0.6 s animation, so the second card sound would be in the list
        // if the win did not mute it.
        g.Run(0.65);
        Assert.Equal(new[] { SE.Card }, g.Sounds);
        Assert.Equal(wait.AnchoredPosition, card.Transform.AnchoredPosition);

        // The flight called on its own is muted too; it shrinks the card on the way and parks it
        // within 0.25 s.
        g.Tweens.MoveToDiscard(card, discard, wait);
        g.Run(0.1);
        Assert.InRange(card.Transform.LocalScale.X, 0.1f, 0.99f);
        g.Run(0.15);
        Assert.Equal(new[] { SE.Card }, g.Sounds);
        Assert.Equal(wait.AnchoredPosition, card.Transform.AnchoredPosition);
    }

    [Fact]
    public void A_curse_card_appears_at_the_spawn_spot_grows_there_then_goes_to_the_discard()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var parent = g.Stage.cardObjParent.Transform;
        var card = Element(g, "CurseCard", 0, -1400);
        var spawn = g.Spot("Spawn", 0, 200);
        var discard = g.Spot("Discard", 450, -330);
        var wait = g.Spot("Wait", 0, -1400);
        g.Sounds.Clear();

        g.Tweens.SpawnDebuffCardAnimation(card, spawn, parent, discard, wait);
        Assert.Equal(new[] { SE.GameOver }, g.Sounds);
        // The card starts as a child of the spawn spot, which puts it exactly there, and moves to
        // the common card parent within 0.07 s. That change must keep its canvas position, or the
        // card would jump.
        Assert.Same(spawn, card.Transform.Parent);
        Assert.Equal(0.1f, card.Transform.LossyScale, 3);
        Assert.Equal(spawn.CanvasPosition, card.Transform.CanvasPosition);

        g.Run(0.07);
        Assert.Same(parent, card.Transform.Parent);
        Assert.Equal(spawn.CanvasPosition.X, card.Transform.CanvasPosition.X, 2);
        Assert.Equal(spawn.CanvasPosition.Y, card.Transform.CanvasPosition.Y, 2);
        g.Run(0.1);
        Assert.Equal(1.5f, card.Transform.LocalScale.X, 2);
        g.Run(0.5);
        Assert.Contains(SE.Card, g.Sounds);
        g.Run(0.25);
        Assert.Equal(wait.CanvasPosition, card.Transform.CanvasPosition);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
    }

    [Fact]
    public void The_counter_groups_thousands_with_commas_while_the_target_is_a_whole_number()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var text = Element(g, "Counter").AddComponent<Text>();
        g.Tweens.CountupNum(text, 0, 1234);
        Assert.Equal("0", text.Value);
        g.Run(0.25);
        // Commas are parsed as group separators, since the count may already be past 999 halfway.
        int mid = int.Parse(text.Value, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(mid, 1, 1233);
        g.Run(0.3);
        Assert.Equal("1,234", text.Value);

        // Fractions are cut, not rounded, at both ends: rounding would give 2,000,001 and 13.
        g.Tweens.CountupNum(text, 2_000_000.9, 12.7);
        Assert.Equal("2,000,000", text.Value);
        g.Run(0.55);
        Assert.Equal("12", text.Value);
    }

    [Fact]
    public void A_burn_dissolves_over_1_s_then_drops_the_figure_2000_below_its_anchored_y()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var fig = Element(g, "Figure", 120, 300);
        var picture = new GameObject("Picture", fig).AddComponent<Image>();
        picture.Material = new Material("Dissolve");
        g.Sounds.Clear();

        g.Tweens.BurnEffect(fig, picture, g.Stage);
        Assert.Equal(new[] { SE.Defeat }, g.Sounds);
        g.Run(0.5);
        Assert.InRange(picture.Material.GetFloat("_FadeAmount"), 0.45f, 0.55f);
        // Position is in world units of 100 canvas units, so an anchored y of 300 reads as 3.
        Assert.Equal(3f, fig.Transform.Position.Y, 3);
        g.Run(0.52);
        Assert.Equal(1f, picture.Material.GetFloat("_FadeAmount"));
        // The drop writes the anchored y less 2000 straight into the world position: 300 - 2000 =
        // -1700 world units, while x keeps its world value of 1.2.
        Assert.Equal(300f - 2000f, fig.Transform.Position.Y, 1);
        Assert.Equal(1.2f, fig.Transform.Position.X, 3);
    }

    [Fact]
    public void Hit_shakes_return_the_picture_to_its_rest_even_when_they_overlap()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var picture = Element(g, "Picture", 40, 0).AddComponent<Image>();
        g.Tweens.DamageEffectShake(picture);
        g.Run(0.05);
        Assert.Equal(120f, picture.Transform.AnchoredPosition.X, 1);
        Assert.Equal(1f, picture.Color.R, 4);
        Assert.Equal(0f, picture.Color.G, 4);
        g.Run(0.12);
        // The second shake starts 0.17 s after the first. It must return to the original rest and
        // colour, not to whatever the picture shows at this moment, or overlapping hits would
        // leave it displaced or tinted.
        g.Tweens.DamageEffectShake(picture);
        g.Run(0.5);
        Assert.Equal(40f, picture.Transform.AnchoredPosition.X, 3);
        Assert.Equal(Color.White, picture.Color);
    }

    [Fact]
    public void Banners_sweep_across_and_park_again_and_the_boss_text_hides_after_its_hold()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var banner = Element(g, "Banner", -2800, 0).Transform;
        double t0 = g.Now;
        g.Tweens.CutinPanelFromL(banner, new Vector2(-2800, 0), Vector2.Zero, new Vector2(2800, 0));
        // The banner rushes in to -100, drifts slowly to 100 between 0.2 and 0.8 s, rushes out and
        // is put back at its start by 1 s.
        g.RunTo(t0, 0.2);
        Assert.Equal(-100f, banner.AnchoredPosition.X, 1);
        g.RunTo(t0, 0.8);
        Assert.Equal(100f, banner.AnchoredPosition.X, 1);
        g.RunTo(t0, 0.97);
        Assert.True(banner.AnchoredPosition.X > 2000);
        g.RunTo(t0, 1.0);
        Assert.Equal(new Vector2(-2800, 0), banner.AnchoredPosition);

        var boss = Element(g, "Boss");
        boss.Transform.LocalScale = Small;
        t0 = g.Now;
        g.Tweens.ShowBossText(boss);
        // The text drops in from ten times its size, rests at 1 from 0.6 s and is hidden at 1 s.
        Assert.Equal(10f, boss.Transform.LocalScale.X);
        g.RunTo(t0, 0.6);
        Assert.Equal(1f, boss.Transform.LocalScale.X, 3);
        g.RunTo(t0, 0.97);
        Assert.Equal(1f, boss.Transform.LocalScale.X, 3);
        g.RunTo(t0, 1.0);
        Assert.Equal(Small, boss.Transform.LocalScale);
    }

    [Fact]
    public void Killing_all_tweens_stops_them_where_they_are_without_their_end_actions()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var notice = Element(g, "Notice");
        notice.Transform.LocalScale = Small;
        // Left alone, this popup would be hidden at about 0.5 s, 0.3 to appear and 0.2 of hold,
        // well inside the second that runs after the kill.
        g.Tweens.PopupUI(notice, 0.2f);
        var cover = Element(g, "Cover").AddComponent<Image>();
        g.Tweens.DOFadeToOne(cover);
        g.Tweens.FadeOutUI(cover);
        g.Run(0.2);
        float alpha = cover.Alpha;
        Assert.InRange(alpha, 0.4f, 0.6f);

        TweenManager.KillAllTweens();
        g.Run(1);
        Assert.Equal(alpha, cover.Alpha);
        Assert.NotEqual(Small, notice.Transform.LocalScale);
    }

    [Fact]
    public void Panels_enter_from_40_below_and_pop_in_parts_bounce_to_full_size()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var panel = Element(g, "Panel", 30, -2800);
        g.Tweens.ShowPanel(panel, new Vector2(0, 100));
        // Only x is kept from the parked position: the panel starts at 100 - 40 = 60, whatever its
        // old y of -2800 was.
        Assert.Equal(new Vector2(30, 60), panel.Transform.AnchoredPosition);
        g.Run(0.21);
        Assert.Equal(new Vector2(30, 100), panel.Transform.AnchoredPosition);

        var part = Element(g, "Part");
        g.Tweens.SetMicroUI(part);
        Assert.Equal(Small, part.Transform.LocalScale);
        g.Tweens.PopupGetPanel(part);
        g.Run(0.21);
        Assert.Equal(1f, part.Transform.LocalScale.X, 3);
        // A card settles at 1.4, not at 1 like the panel pop-in before it.
        g.Tweens.PopupGetCard(part);
        g.Run(0.21);
        Assert.Equal(1.4f, part.Transform.LocalScale.X, 3);
    }
}
