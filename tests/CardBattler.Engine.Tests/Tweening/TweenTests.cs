/*
 * Runs tweens on a headless host whose clock moves a fixed step per frame, so the value at a given
 * moment can be worked out by hand. The base class builds the host, loads a scene and resets the
 * shared default ease. Each test then creates tweens, advances time with Seconds, or with the
 * host's frame calls, and checks values and callback records. Tween keeps its list of running
 * tweens and its default ease in static state, so the exact ActiveCount checks rely on nothing
 * being left over from an earlier test.
 */
using System.Globalization;
using System.Numerics;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Tweening;

namespace CardBattler.Engine.Tests.Tweening;

/// <summary>A running headless host with a scene, stepping 0.1 s a frame.</summary>
public abstract class TweenHostTest : IDisposable
{
    /// <summary>
    /// The step can be changed through FixedDelta before time is advanced; the punch and shake
    /// tests lower it to 0.01.
    /// </summary>
    protected readonly HeadlessBackend Backend = new(0.1f);
    protected readonly GameHost Host;
    protected readonly Scene Scene;

    protected TweenHostTest()
    {
        Host = new GameHost(Backend);
        // The order matters: the name is registered before Load asks for it, and a frame runs
        // before Get, whose result is taken as non-null.
        Host.Scenes.Register("Test", _ => { });
        Host.Scenes.Load("Test", LoadSceneMode.Single);
        Host.RunFrame();
        Scene = Host.Scenes.Get("Test")!;
        // The default ease is static, so it is set here and again in Dispose; a test that changes
        // it then does not affect the next one.
        Tween.DefaultEase = Ease.OutQuad;
        Log.Clear();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Tween.DefaultEase = Ease.OutQuad;
    }

    protected GameObject Make(string name = "Obj") => Scene.CreateRoot(name);

    /// <summary>
    /// Rounds because 0.1f is slightly more than 0.1 as a double: 0.3 / 0.1f is about 2.99999996,
    /// which a plain cast would cut to 2 frames instead of 3.
    /// </summary>
    protected void Seconds(double s) => Host.RunFrames((int)Math.Round(s / Backend.FixedDelta));
}

public class TweenTests : TweenHostTest
{
    [Fact]
    public void StartValueIsReadAfterTheDelayAndTheEndIsExact()
    {
        float x = 0;
        int completions = 0;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completions++);

        Seconds(0.3);
        Assert.Equal(0f, x);
        x = 4;                      // moved by something else during the delay
        Seconds(0.7);               // 0.5 s into the motion
        // The motion starts from the 4 found when the delay ended: 4 + (10 - 4) * 0.5 = 7. A start
        // value read at creation would give 5 here.
        Assert.Equal(7f, x, 3);
        Assert.True(t.IsPlaying);
        // Elapsed leaves out the delay: 1 s has passed since creation, but only 0.5 s of motion.
        Assert.Equal(0.5f, t.Elapsed, 3);

        Seconds(0.5);
        Assert.Equal(10f, x);
        // Runs on past the end, so a completion callback that fired again would be counted.
        Seconds(0.5);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// Half of the 1 s motion has passed, so x is 10 times the curve's midpoint: 0.75 for OutQuad,
    /// 0.5 for Linear, 0.25 for InQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    public void TweensThatNameNoEaseTakeTheDefault(Ease defaultEase, float atHalf)
    {
        Tween.DefaultEase = defaultEase;
        float x = 0;
        Tween.To(() => x, v => x = v, 10f, 1f);
        Seconds(0.5);
        Assert.Equal(atHalf, x, 3);
    }

    /// <summary>
    /// The loop count is the total number of passes, and -1 goes on without end. At 1.2 s the
    /// second pass is 0.2 in: Restart gives 2, Yoyo runs back to 10 - 2 = 8, and Incremental builds
    /// on the first pass for 10 + 2 = 12. At 3.3 s Yoyo is in its fourth pass, a backward one, so
    /// it shows 10 - 3 = 7.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.2, 2f, false)]
    [InlineData(LoopType.Restart, 2, 2.0, 10f, true)]
    [InlineData(LoopType.Yoyo, 2, 1.2, 8f, false)]
    [InlineData(LoopType.Yoyo, 2, 2.0, 0f, true)]
    [InlineData(LoopType.Incremental, 2, 1.2, 12f, false)]
    [InlineData(LoopType.Incremental, 2, 2.0, 20f, true)]
    [InlineData(LoopType.Yoyo, -1, 3.3, 7f, false)]
    [InlineData(LoopType.Restart, -1, 50.4, 4f, false)]
    public void LoopsRepeatTheMotion(LoopType type, int loops, double seconds, float expected, bool done)
    {
        float x = 0;
        int completions = 0;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        Seconds(seconds);
        Assert.Equal(expected, x, 2);
        // Completion belongs to the whole set of loops, not to each pass: none after the first
        // pass, one after the last.
        Assert.Equal(done ? 1 : 0, completions);
        Assert.Equal(!done, t.IsActive);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillWithCompleteJumpsToTheEnd()
    {
        float a = 0, b = 0, pulse = 1;
        var log = new List<string>();
        var ta = Tween.To(() => a, v => a = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a"));
        var tb = Tween.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b"));
        var tp = Tween.To(() => pulse, v => pulse = v, 1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => log.Add("pulse"));
        Seconds(0.3);

        ta.Kill();
        // Completing writes the end value and runs OnComplete; a plain Kill does neither, so a
        // stays at 3 after 0.3 s of 1 s.
        tb.Kill(complete: true);
        tp.Kill();
        // Kept right after the kill, because the value depends on the default ease; the 2 s that
        // follow would reveal any later write.
        float pulseAtKill = pulse;
        Seconds(2);

        Assert.Equal(3f, a, 3);
        Assert.Equal(10f, b);
        Assert.Equal(pulseAtKill, pulse);
        Assert.Equal(new[] { "b" }, log);
        Assert.False(ta.IsActive || tb.IsActive || tp.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void KillAllRunsNoCompletionEvenFromInsideACallback()
    {
        float x = 0, y = 0, z = 0;
        var log = new List<string>();
        Tween.To(() => y, v => y = v, 10f, 1f).OnComplete(() => log.Add("y"));
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => log.Add("seq callback")).OnComplete(() => log.Add("seq"));
        Tween.To(() => x, v => x = v, 1f, 0.2f).OnComplete(() =>
        {
            log.Add("x");
            Tween.KillAll();
            // made after the kill, in the same callback: it lives
            Tween.To(() => z, v => z = v, 5f, 0.2f).OnComplete(() => log.Add("z"));
        });

        Seconds(0.2);
        float yAtKill = y;
        // Only z is left: x has finished, and KillAll took y and the sequence. A kill that was put
        // off until the end of the update would have removed z as well.
        Assert.Equal(1, Tween.ActiveCount);
        Seconds(1.5);

        // By now 1.7 s have passed, beyond both the sequence callback at 0.5 s and the end of y at
        // 1 s, so their absence shows that they were really killed.
        Assert.Equal(new[] { "x", "z" }, log);
        Assert.Equal(yAtKill, y);
        Assert.Equal(5f, z);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void StoppedGameTimeFreezesOnlyGameTimeTweens()
    {
        float game = 0, real = 0;
        Tween.To(() => game, v => game = v, 1f, 0.5f);
        // SetUpdate(true) puts the tween on unscaled time, as the unscaledTime argument does for
        // the delayed call below.
        var realTween = Tween.To(() => real, v => real = v, 1f, 0.5f).SetUpdate(true);
        bool called = false;
        Tween.DelayedCall(0.3f, () => called = true, unscaledTime: true);

        Time.TimeScale = 0f;
        Seconds(1);

        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
        Assert.False(realTween.IsActive);
        Assert.True(called);
        // The one still active is the game-time tween: a time scale of zero holds it in place
        // without ending it.
        Assert.Equal(1, Tween.ActiveCount);

        Time.TimeScale = 1f;
        // Time was stopped before the first frame, so the game-time tween still needs its full 0.5
        // s.
        Seconds(0.5);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void DestroyingTheBoundObjectKillsItsTweensSilently()
    {
        var go = Make("Enemy");
        var image = go.AddComponent<Image>();
        image.Material = new Material("Dissolve");
        float linked = 0;
        var completions = new List<string>();
        // This tween and the material's know the object only through SetLink. The two shortcuts
        // called on the transform and the image below make no such call, yet must end with the
        // object too.
        Tween.To(() => linked, v => linked = v, 1f, 1f).SetLink(go).OnComplete(() => completions.Add("linked"));
        image.Material.DOFloat("_FadeAmount", 1f, 1f).SetLink(go).OnComplete(() => completions.Add("fade"));
        go.Transform.DOAnchorPosX(300f, 1f).OnComplete(() => completions.Add("move"));
        image.DOFade(0f, 1f).SetLoops(-1, LoopType.Yoyo);
        Assert.Equal(4, Tween.ActiveCount);

        Seconds(0.3);
        GameObject.Destroy(go);
        Host.RunFrame();            // the object goes at the end of this frame
        // Read after the frame in which the object goes, since the tween may still write during
        // that frame.
        float linkedAtDestroy = linked;
        // Longer than the 0.7 s the one-second tweens had left, so a surviving one would have
        // completed and been recorded.
        Seconds(2);

        Assert.Empty(completions);
        Assert.Equal(linkedAtDestroy, linked);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void ATweenMadeInACallbackStartsWithTheNextUpdate()
    {
        float x = 0, y = 0;
        Tweener? second = null;
        Tween.To(() => x, v => x = v, 1f, 0.2f).OnComplete(() =>
            second = Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear));

        Seconds(0.2);
        Assert.NotNull(second);
        // The new tween is already there but has not moved: the update that created it does not
        // advance it too.
        Assert.Equal(0f, y);
        Assert.False(second.IsComplete);
        Host.RunFrame();
        // One frame is 0.1 s of a 1 s linear motion to 10, so y is 1.
        Assert.Equal(1f, y, 3);
    }

    [Fact]
    public void SequencePlacesStepsAndRunsCallbacksInOrder()
    {
        // Set before the steps are made, as they name no ease of their own; the halfway values
        // below need linear motion.
        Tween.DefaultEase = Ease.Linear;
        float a = 0, b = 0, c = 0, d = 0;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.2f))                  // 0.0 - 0.2
            .Join(Tween.To(() => b, v => b = v, 1f, 0.4f))                    // 0.0 - 0.4
            .AppendInterval(0.1f)                                             // to 0.5
            .AppendCallback(() => log.Add($"callback c={c}"))                 // at 0.5
            .Append(Tween.To(() => c, v => c = v, 1f, 0.2f).OnComplete(() => log.Add("c done")))  // 0.5 - 0.7
            .Insert(0.1f, Tween.To(() => d, v => d = v, 1f, 0.2f))            // 0.1 - 0.3
            .OnComplete(() => log.Add("sequence done"));
        // Append starts at the end of the longest step so far, so the interval begins at 0.4,
        // where b ends, and not at 0.2. Insert takes an absolute time and adds nothing here, as d
        // ends at 0.3.
        Assert.Equal(0.7f, seq.Duration, 4);
        // Steps handed to a sequence are driven by it and no longer count on their own.
        Assert.Equal(1, Tween.ActiveCount);

        Seconds(0.2);
        Assert.Equal(1f, a);
        // At 0.2 s, b is halfway through its 0.4 s, and d, which started at 0.1, is halfway
        // through its 0.2 s.
        Assert.Equal(0.5f, b, 3);
        Assert.Equal(0.5f, d, 3);
        Assert.Equal(0f, c);
        Assert.Empty(log);

        Seconds(0.3);
        // The callback and the start of c share the time 0.5; logging c=0 shows that the callback
        // ran before c moved.
        Assert.Equal(new[] { "callback c=0" }, log);
        Seconds(0.3);
        Assert.Equal(1f, c);
        Assert.Equal(new[] { "callback c=0", "c done", "sequence done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void RestartingSequenceRewindsItsStepsEachLoop()
    {
        // A banner: placed off screen at once, slides in, slides on; twice.
        Tween.DefaultEase = Ease.Linear;
        float x = 100;
        int passes = 0, completions = 0;
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, -500f, 0f))
            .Append(Tween.To(() => x, v => x = v, 0f, 0.2f))
            .Append(Tween.To(() => x, v => x = v, 500f, 0.2f))
            .AppendCallback(() => passes++)
            .SetLoops(2, LoopType.Restart)
            .OnComplete(() => completions++);

        // The zero-length step has already put x at -500, so 0.1 s is halfway through the slide to
        // 0: -250.
        Seconds(0.1);
        Assert.Equal(-250f, x, 2);
        // One pass lasts 0.4 s. The same -250 at 0.5 s shows that the second pass began again from
        // -500 and not from the 500 where the first one ended.
        Seconds(0.4);               // 0.1 s into the second loop
        Assert.Equal(-250f, x, 2);
        Assert.Equal(1, passes);
        Seconds(0.4);
        Assert.Equal(500f, x);
        Assert.Equal(2, passes);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// At 1.3 s the second pass is 0.3 in: Restart is at 3, Yoyo on its way back at 7. Both finish
    /// at 2 s, one at the end value and the other at the start.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3f, 10f, 2)]
    [InlineData(LoopType.Yoyo, 7f, 0f, 1)]
    public void SequenceLoops(LoopType type, float at1_3, float atEnd, int callbacks)
    {
        Tween.DefaultEase = Ease.Linear;
        float x = 0;
        int count = 0;
        Tween.Sequence().Append(Tween.To(() => x, v => x = v, 10f, 1f)).AppendCallback(() => count++).SetLoops(2, type);
        Seconds(1.3);
        Assert.Equal(at1_3, x, 2);
        Seconds(1);
        Assert.Equal(atEnd, x, 3);
        Assert.Equal(callbacks, count);    // callbacks fire going forward only
    }

    [Theory]
    [InlineData(0, 1234, "1,234")]
    [InlineData(0, 1234567, "1,234,567")]
    [InlineData(100, 999, "999")]
    [InlineData(5000, -1200, "-1,200")]
    [InlineData(7, 0, "0")]
    public void CounterWritesGroupedWholeNumbersWhateverTheCulture(int from, int to, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 1234 as 1.234, so text formatted with the current culture would fail. The
        // finally block puts the old culture back even when an assertion throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var text = Make("Number").AddComponent<Text>();
            var seen = new List<string>();
            text.DOCounter(from, to, 0.5f).OnUpdate(() => seen.Add(text.Value));
            Seconds(0.6);

            Assert.Equal(expected, text.Value);
            // Covers the values shown on the way as well: whole numbers with a comma before each
            // group of three digits.
            Assert.All(seen, s => Assert.Matches(@"^-?\d{1,3}(,\d{3})*$", s));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void PunchSwingsOutAndSettlesAtTheStart(float elasticity)
    {
        // The finer step samples the swings close to their peaks. It has to be set before Seconds,
        // which divides by it.
        Backend.FixedDelta = 0.01f;
        var rt = Make("Background").Transform;
        rt.AnchoredPosition = new Vector2(100, 200);
        var offsets = new List<float>();
        rt.DOPunchAnchorPos(new Vector2(50, 50), 0.8f, 10, elasticity).OnUpdate(() => offsets.Add(rt.AnchoredPosition.X - 100));
        Seconds(0.9);

        Assert.Equal(new Vector2(100, 200), rt.AnchoredPosition);
        // The first swing comes near the full punch of 50 but not past it, apart from rounding.
        // With elasticity 1 it also swings at least 35 to the other side; with 0 it does not cross
        // the start.
        Assert.InRange(offsets.Max(), 45f, 50.001f);
        if (elasticity > 0) Assert.InRange(offsets.Min(), -50f, -35f);
        else Assert.True(offsets.Min() > -0.001f);
    }

    [Fact]
    public void ShakesJitterWithinTheirStrengthAndEndAtTheStart()
    {
        Backend.FixedDelta = 0.01f;
        var rt = Make("Badge").Transform;
        rt.AnchoredPosition = new Vector2(-30, 40);
        var scales = new List<Vector3>();
        var moves = new List<Vector2>();
        rt.DOShakeScale(0.5f, 1f, 30, 90f, fadeOut: true).OnUpdate(() => scales.Add(rt.LocalScale));
        rt.DOShakeAnchorPos(0.5f, 20f, 30).OnUpdate(() => moves.Add(rt.AnchoredPosition));
        Seconds(0.6);

        Assert.Equal(Vector3.One, rt.LocalScale);
        Assert.Equal(new Vector2(-30, 40), rt.AnchoredPosition);
        // The lower bounds prove that there is a shake at all; the checks on all samples hold each
        // axis within the strength, 1 for scale and 20 for position, plus a little for rounding.
        Assert.Contains(scales, s => Vector3.Distance(s, Vector3.One) > 0.3f);
        Assert.All(scales, s => Assert.True(MathF.Abs(s.X - 1) <= 1.0001f && MathF.Abs(s.Y - 1) <= 1.0001f));
        Assert.Contains(moves, m => Vector2.Distance(m, new Vector2(-30, 40)) > 5f);
        Assert.All(moves, m => Assert.True(MathF.Abs(m.X + 30) <= 20.001f && MathF.Abs(m.Y - 40) <= 20.001f));
    }

    [Theory]
    [InlineData("DOAnchorPosX")]
    [InlineData("DOAnchorPosY")]
    [InlineData("DOMove")]
    [InlineData("DOMoveY")]
    [InlineData("DOScale")]
    [InlineData("DORotate")]
    [InlineData("DOColor")]
    [InlineData("DOFade")]
    [InlineData("DOFillAmount")]
    [InlineData("DOFloat")]
    [InlineData("DOValue")]
    [InlineData("AudioDOFade")]
    public void ShortcutsReachTheirEndOnTheirOwnProperty(string shortcut)
    {
        var go = Make("Target");
        var rt = go.Transform;
        rt.AnchoredPosition = new Vector2(10, 20);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.Material = new Material("Dissolve");
        var slider = go.AddComponent<Slider>();
        var source = go.AddComponent<AudioSource>();

        // Only the chosen arm runs, so one tween is made. Its Run call plays that tween to the end
        // before handing back the assertion, which check then makes.
        Action check = shortcut switch
        {
            "DOAnchorPosX" => Run(rt.DOAnchorPosX(50, 0.3f), () => Assert.Equal(new Vector2(50, 20), rt.AnchoredPosition)),
            "DOAnchorPosY" => Run(rt.DOAnchorPosY(-50, 0.3f), () => Assert.Equal(new Vector2(10, -50), rt.AnchoredPosition)),
            // world units are canvas units / 100
            "DOMove" => Run(rt.DOMove(new Vector3(1, 2, 0), 0.3f), () => AssertNear(new Vector2(100, 200), rt.CanvasPosition)),
            "DOMoveY" => Run(rt.DOMoveY(3, 0.3f), () => AssertNear(new Vector2(10, 300), rt.CanvasPosition)),
            "DOScale" => Run(rt.DOScale(2f, 0.3f), () => Assert.Equal(new Vector3(2, 2, 2), rt.LocalScale)),
            "DORotate" => Run(rt.DORotate(90f, 0.3f), () => Assert.Equal(90f, rt.Rotation)),
            "DOColor" => Run(image.DOColor(Color.Red, 0.3f), () => Assert.Equal(Color.Red, image.Color)),
            "DOFade" => Run(image.DOFade(0.25f, 0.3f), () => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color)),
            "DOFillAmount" => Run(image.DOFillAmount(0.4f, 0.3f), () => Assert.Equal(0.4f, image.FillAmount)),
            "DOFloat" => Run(image.Material.DOFloat("_FadeAmount", 1f, 0.3f), () => Assert.Equal(1f, image.Material.GetFloat("_FadeAmount"))),
            "DOValue" => Run(slider.DOValue(0.3f, 0.3f), () => Assert.Equal(0.3f, slider.Value)),
            "AudioDOFade" => Run(source.DOFade(0f, 0.3f), () => Assert.Equal(0f, source.Volume)),
            _ => throw new ArgumentException(shortcut),
        };
        check();

        Action Run(Tweener t, Action assert)
        {
            // Goes 0.1 s past the 0.3 s that each shortcut is given.
            Seconds(0.4);
            Assert.False(t.IsActive);
            return assert;
        }
    }

    /// <summary>
    /// Allows 0.001 canvas units, for the positions that pass through world units; the other
    /// shortcuts are compared exactly.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void FromRunsFromTheGivenValueToTheCurrentOne()
    {
        var rt = Make("Panel").Transform;
        rt.LocalScale = Vector3.One;
        rt.DOScale(10f, 0.6f).From().SetEase(Ease.OutBounce);
        // No frame has run yet: From itself writes the 10, and the scale of 1 that was there
        // becomes the end value.
        Assert.Equal(new Vector3(10, 10, 10), rt.LocalScale);
        Seconds(0.7);
        Assert.Equal(Vector3.One, rt.LocalScale);
    }

    [Fact]
    public void AFailingTweenIsLoggedAndStoppedWhileTheOthersGoOn()
    {
        float x = 0, y = 0;
        bool after = false;
        Tween.To(() => x, v => x = v, 1f, 0.2f).OnComplete(() => throw new InvalidOperationException("boom"));
        // The setter throws during the motion, so this tween is stopped before its completion. The
        // one above fails only in OnComplete, after x has reached 1.
        Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 0.2f).OnComplete(() => after = true);
        Tween.To(() => y, v => y = v, 1f, 0.3f);
        Seconds(0.4);

        Assert.Equal(1f, x);
        Assert.Equal(1f, y);
        Assert.False(after);
        // One error per failing tween: the bad setter is not called and logged again each frame.
        // The log was cleared in the constructor, so the count starts at zero.
        Assert.Equal(2, Log.Count(LogLevel.Error));
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var rt = Make("Card").Transform;
        var image = rt.GameObject.AddComponent<Image>();
        rt.DOAnchorPosY(10f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        rt.DOScale(1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        image.DOFade(0f, 0.4f).SetLoops(-1, LoopType.Restart);
        rt.DOPunchAnchorPos(new Vector2(50, 50), 100f);
        Tween.Sequence().Append(rt.DORotate(10f, 0.3f)).Append(rt.DORotate(0f, 0.3f)).AppendInterval(0.2f).SetLoops(-1);
        // Two seconds of warm-up take each looping tween through at least one full pass, the
        // sequence's being 0.8 s, so that first-use allocations stay out of the measurement.
        Host.RunFrames(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the tween update directly, so that the rest of a host frame is not measured. The
        // endless loops and the 100 s punch keep all five running.
        for (int i = 0; i < 200; i++) Tween.UpdateAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
