/*
 * Checks the floating battle numbers and the drifting backdrops against the game clock. Numbers
 * are raised through the stage's damageTextGenerator, which hangs a text object under a slot,
 * animates it, and parks it in pooledtexts for reuse. Backdrops are measured from their
 * StartPosition, two on objects built by the test and one in the battle scene itself. Timed tests
 * note a start time and use RunTo with offsets from it, so rounding to whole frames does not add
 * up over several waits.
 */
using System.Numerics;

namespace CardBattler.Tests.Screens;

public class FiguresNumbersAndBackdropTests
{
    /// <summary>
    /// Red is expected when the last argument of the generator's number calls is false, green when
    /// it is true.
    /// </summary>
    static readonly Color Red = new(1, 0, 0, 1);
    static readonly Color Green = new(0, 1, 0, 1);

    [Fact]
    public void Two_hits_show_two_pooled_numbers_that_return_1_6_s_after_their_start()
    {
        using var g = new FiguresGame((Mon.Fang, 500));
        g.Freeze();
        var gen = g.Stage.damageTextGenerator;
        var slot = g.Stage.enemyObjParents[0].Transform;
        // The slot may already have children, so the test counts from here and finds each new
        // number as the last child.
        int before = slot.ChildCount;

        double t0 = g.Now;
        gen.GenerateDamageText(0, 1234, false);
        var first = slot.GetChild(slot.ChildCount - 1).GameObject;
        // The 0.2 s gap keeps the two lifetimes apart, so each return to the pool can be seen
        // separately.
        g.RunTo(t0, 0.2);
        gen.GenerateDamageText(0, 7, true);
        var second = slot.GetChild(slot.ChildCount - 1).GameObject;
        Assert.NotSame(first, second);
        Assert.Equal(before + 2, slot.ChildCount);
        Assert.NotEqual(first.Transform.LocalPosition, second.Transform.LocalPosition);
        foreach (var n in new[] { first, second })
        {
            var p = n.Transform.LocalPosition;
            Assert.InRange(p.X, -50f, 50f);
            Assert.InRange(p.Y, -50f, 50f);
        }
        Assert.Equal(Red, first.GetComponent<Text>()!.Color);
        Assert.Equal(Green, second.GetComponent<Text>()!.Color);
        // A number starts at three times its size and is down to 1 by the check at 0.62 s, when
        // its count has also reached the final value.
        Assert.Equal(new Vector3(3, 3, 0), second.Transform.LocalScale);
        Assert.Empty(gen.pooledtexts);

        g.RunTo(t0, 0.62);
        Assert.Equal("1,234", first.GetComponent<Text>()!.Value);
        Assert.Equal(1f, first.Transform.LocalScale.X, 3);

        // Each return is bracketed. The first number is absent from the pool at 1.57 s and present
        // at 1.6 s. The second started at 0.2 s, so it is due at 0.2 + 1.6 = 1.8 s and still
        // missing at 1.77 s.
        g.RunTo(t0, 1.57);
        Assert.Empty(gen.pooledtexts);
        g.RunTo(t0, 1.6);
        Assert.Equal(new[] { first }, gen.pooledtexts);
        g.RunTo(t0, 1.77);
        Assert.Equal(new[] { first }, gen.pooledtexts);
        g.RunTo(t0, 1.8);
        Assert.Equal(new[] { first, second }, gen.pooledtexts);
        // Parked out of sight under the generator, at rest size.
        Assert.Same(gen.Transform, first.Transform.Parent);
        Assert.True(first.Transform.CanvasPosition.Y < -2000);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        // The next number reuses the oldest parked one.
        gen.GeneratePlayerDamageText(0, false);
        // Numbers leave the pool in the order they entered: first was parked earlier, so it is
        // taken and second remains.
        Assert.Equal(new[] { second }, gen.pooledtexts);
        Assert.Same(g.Stage.playerTextObjPos.Transform, first.Transform.Parent);
        Assert.Equal("0", first.GetComponent<Text>()!.Value);
        Assert.Equal(Red, first.GetComponent<Text>()!.Color);
        var at = first.Transform.LocalPosition;
        Assert.InRange(at.X, -50f, 50f);
        Assert.InRange(at.Y, 0f, 30f);
    }

    [Fact]
    public void A_coin_gain_counts_to_its_whole_number_in_gold_beside_the_counter()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var anchor = g.Stage.stageUI.coinObjRT;
        // The fraction is cut, not rounded: 12.7 ends as "12".
        g.Stage.damageTextGenerator.GenerateCoinText(12.7);
        var coin = anchor.GetChild(anchor.ChildCount - 1).GameObject.GetComponent<Text>()!;
        Assert.Equal(new Vector2(100, -100), coin.Transform.LocalPosition);
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f, 1), coin.Color);
        g.Run(0.6);
        Assert.Equal("12", coin.Value);
    }

    [Fact]
    public void A_number_for_a_slot_that_does_not_exist_is_dropped_with_a_warning()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        // The party has one enemy, so slot 7 is out of range; the call must return without
        // throwing and name the slot in its warning.
        g.Stage.damageTextGenerator.GenerateDamageText(7, 10, false);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("slot 7"));
    }

    [Fact]
    public void The_battle_backdrop_drifts_left_and_jumps_back_every_14_seconds()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        var holder = new GameObject("TestBackdrop", g.Stage.cardObjParent);
        holder.Transform.Place(0, 0, 100, 100);
        var image = holder.AddComponent<Image>();
        var bg = holder.AddComponent<Background>();
        // The renderer is assigned before Initialize, which puts the picture chosen by its
        // argument into it.
        bg.fieldRenderer = image;
        bg.Initialize(2);
        Assert.Equal("NA_Background image_Nature_063", image.Sprite!.Name);
        float x0 = bg.StartPosition.X;
        double t0 = g.Now;

        g.RunTo(t0, 7);
        // The drift is 0.1 units a second: 0.7 after 7 s, 1.4 after 14 s, and 0.1 again at 15 s,
        // one second after the jump.
        Assert.Equal(x0 - 0.7f, holder.Transform.Position.X, 2);
        Assert.Equal(0f, holder.Transform.Position.Y - bg.StartPosition.Y, 4);
        float last = holder.Transform.Position.X;
        // Runs until a frame moves the backdrop to the right, leaving in last the position just
        // before the jump. The comparison must allow equality, because both values are the same on
        // entry. The 16 s limit ends the loop if no jump comes, and the checks below then fail.
        while (holder.Transform.Position.X <= last && g.Now < t0 + 16)
        {
            last = holder.Transform.Position.X;
            g.Frame();
        }
        // About 1.4 to the left after 14 s, then back at the start and moving on from there in the same frame.
        Assert.Equal(14.0, g.Now - t0, 1);
        Assert.Equal(x0 - 1.4f, last, 2);
        Assert.Equal(x0, holder.Transform.Position.X, 2);
        // Strictly left of the start, because the frame that jumps also drifts by about 0.1 / 60
        // units.
        Assert.True(holder.Transform.Position.X < x0);
        g.RunTo(t0, 15);
        Assert.Equal(x0 - 0.1f, holder.Transform.Position.X, 2);
    }

    [Fact]
    public void The_home_backdrop_drifts_down_and_left_and_stops_when_switched_off()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        var holder = new GameObject("TestHomeBackdrop", g.Stage.cardObjParent);
        var bg = holder.AddComponent<BackgroundHome>();
        bg.Initialize();
        var start = bg.StartPosition;
        g.Run(2);
        // Both axes move 0.1 units a second, so 2 s give 0.2 left and 0.2 down.
        Assert.Equal(start.X - 0.2f, holder.Transform.Position.X, 2);
        Assert.Equal(start.Y - 0.2f, holder.Transform.Position.Y, 2);

        holder.SetActive(false);
        var stopped = holder.Transform.Position;
        // One second passes switched off and one switched on again. The single comparison at the
        // end covers both: the object holds still while off, and reactivating it does not resume
        // the drift.
        g.Run(1);
        holder.SetActive(true);
        g.Run(1);
        Assert.Equal(stopped, holder.Transform.Position);
    }

    [Fact]
    public void The_scene_backdrop_shows_the_stage_drifting_and_never_shows_an_edge()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        var bgObj = g.Stage.stageUI.bgObj!;
        var bg = bgObj.GetComponentInChildren<Background>()!;
        var size = bg.Transform.Size;
        // The drift is already running, so the start is worked out from the parent and
        // BackdropStartX instead of being read from the current position.
        float startX = bg.Transform.Parent!.CanvasPosition.X + StageScene.BackdropStartX;
        // At the start and after the full 1.4-unit drift, even with the 50-unit punch of a hit.
        foreach (float x in new[] { startX, startX - 140 })
        {
            float left = x - size.X / 2, right = x + size.X / 2;
            // The screen spans -540 to 540, widened by 50 on each side for the punch. One world
            // unit is 100 canvas units here, so the drift is 140, and covering both ends takes a
            // width of at least 1180 + 140 = 1320.
            Assert.True(left <= -540 - 50 && right >= 540 + 50, $"an edge shows with the backdrop at {x}: {left}..{right}");
        }
        Assert.True(size.Y / 2 >= 960 + 50, "the backdrop does not cover the height under a punch");
        // The picture covers the whole screen, so it must not take part in hit tests meant for
        // what the player taps.
        Assert.False(bg.fieldRenderer.RaycastTarget);

        // The hub has handed it the stage: its picture, drifting.
        Assert.Same(bg, g.Stage.stageUI.backGround);
        Assert.Equal("battlebacks1_nature_002", bg.fieldRenderer.Sprite!.Name);
        float before = bg.Transform.Position.X;
        g.Run(1);
        Assert.Equal(before - 0.1f, bg.Transform.Position.X, 2);
    }
}
