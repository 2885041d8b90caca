using System.Numerics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Tweening;

namespace CardBattler.Screens;

/// <summary>
/// The one animation service: every screen motion starts here and returns at once. No caller waits for
/// an animation, and the only follow-up work is each operation's own end action.
/// </summary>
public class TweenManager : Component
{
    public static TweenManager? Instance { get; private set; }
    public StageManager? stageManager;

    public Vector3 originalScaleUI = new(1, 1, 1);
    public Vector3 originalScaleUIBoss = new(2, 2, 2);
    const float shakeBGDuration = 0.8f;
    const float shakeBGMagnitude = 50f;
    const float shakeObjDuration = 0.5f;
    const float shakeObjStrength = 1f;
    const int shakeObjVibrato = 30;
    const float shakeObjRandomness = 90f;
    /// <summary>The running endless pulse of each element that pulses.</summary>
    public readonly Dictionary<RectTransform, Tweener> activeTweens = new();
    public readonly string fadePropertyName = "_FadeAmount";
    const float moveAmountUI = 80f;
    const float flashing = 0.05f;
    const float criticalDuration = 0.5f;
    const float criticalStrength = 2f;
    const int criticalVibrato = 30;
    const float criticalRandomness = 90f;
    public Vector3 originalCardScale = new(1, 1, 1);
    public Vector3 upCardScale = new(1.5f, 1.5f, 1.5f);
    public Vector3 downCardScale = new(0.1f, 0.1f, 0.1f);

    static readonly Color Red = new(1, 0, 0, 1);
    static readonly Color White = new(1, 1, 1, 1);

    // Where each picture rests while its hit shake runs: a second hit during the first must
    // shake about the rest, not about the displaced spot, or the picture would end up off centre.
    readonly Dictionary<Image, (float x, Sequence shake)> shakeRest = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Stops every running animation of the app where it is; no end action runs.</summary>
    public static void KillAllTweens() => Tween.KillAll();

    public void SetStageManager(StageManager stageManager) => this.stageManager = stageManager;

    /// <summary>Where the service's sounds go; a test may listen in.</summary>
    internal Action<SE> PlaySound = se => SoundManager.Instance?.PlaySound(se);

    void Play(SE se) => PlaySound(se);

    // ----- shakes and endless motions -----

    public void ShakeBG(GameObject obj) =>
        obj.Transform.DOPunchPosition(new Vector3(shakeBGMagnitude, shakeBGMagnitude, 0), shakeBGDuration, 10, 1f, false);

    public void ShakeObj(GameObject obj)
    {
        var rt = obj.Transform;
        rt.DOShakeScale(shakeObjDuration, shakeObjStrength, shakeObjVibrato, shakeObjRandomness, true)
            .OnComplete(() => rt.LocalScale = Vector3.One);
    }

    public void StartInfoAnimation(RectTransform uiElement, Vector3 baseScale)
    {
        StopInfoAnimation(uiElement);
        PruneLostElements();
        var pulse = uiElement.DOScale(baseScale * 1.2f, 0.5f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(uiElement.GameObject);
        activeTweens[uiElement] = pulse;
    }

    public void StopInfoAnimation(RectTransform uiElement)
    {
        if (activeTweens.TryGetValue(uiElement, out var pulse))
        {
            if (pulse.IsActive) pulse.Kill();
            activeTweens.Remove(uiElement);
        }
        uiElement.LocalScale = Vector3.One;
    }

    // Elements of an unloaded battle scene would otherwise stay in the map for the app's lifetime.
    void PruneLostElements()
    {
        List<RectTransform>? lost = null;
        foreach (var rt in activeTweens.Keys)
            if (rt.GameObject.IsDestroyed) (lost ??= new()).Add(rt);
        if (lost != null) foreach (var rt in lost) activeTweens.Remove(rt);
    }

    public void FloatUI(RectTransform uiElement) =>
        Bob(uiElement.DOAnchorPosY(uiElement.AnchoredPosition.Y + 10, 0.5f), uiElement);

    public void FloatUItoR(RectTransform uiElement) =>
        Bob(uiElement.DOAnchorPosX(uiElement.AnchoredPosition.X + 10, 0.5f), uiElement);

    public void FloatUItoL(RectTransform uiElement) =>
        Bob(uiElement.DOAnchorPosX(uiElement.AnchoredPosition.X - 10, 0.5f), uiElement);

    static void Bob(Tweener t, RectTransform rt) =>
        t.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(rt.GameObject);

    // ----- numbers and bars -----

    /// <summary>Counts whole numbers over 0.5 s, grouped in thousands with commas ("1,234").</summary>
    public void CountupNum(Text text, double from, double to)
    {
        int a = ToInt(from), b = ToInt(to);
        // The start is written at once, so a reused text never shows its last number for a frame.
        text.Value = Shortcuts.FormatGrouped(a);
        text.DOCounter(a, b, 0.5f);
    }

    static int ToInt(double v) =>
        double.IsNaN(v) ? 0 : (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue);

    public void TweenSliderDamage(Slider slider, float value) =>
        slider.DOValue(value, 0.6f).SetEase(Ease.InQuad);

    /// <summary>Scale 3 at once, down to 1 with a bounce, a second still, then back to the pool (1.6 s).</summary>
    public void DamageTextPopup(GameObject obj, DamageTextGenerator damageTextGenerator)
    {
        var rt = obj.Transform;
        rt.LocalScale = new Vector3(3, 3, 0);
        Tween.Sequence()
            .Append(rt.DOScale(new Vector3(1, 1, 0), 0.6f).SetEase(Ease.OutBounce))
            .AppendInterval(1f)
            .AppendCallback(() => damageTextGenerator.ReturnToPoolDamageText(rt, obj))
            .SetLink(obj);
    }

    // ----- enemy figure -----

    public void AppearEffect(Image thisImage)
    {
        thisImage.Material?.SetFloat(fadePropertyName, 0f);
        thisImage.Alpha = 0f;
        thisImage.DOFade(1f, 1f).SetEase(Ease.Linear);
    }

    /// <summary>The defeat sound, the dissolve over 1 s, then the figure moved out of sight.</summary>
    public void BurnEffect(GameObject obj, Image thisImage, StageManager? stageManager)
    {
        Play(SE.Defeat);
        var material = thisImage.Material ??= new Material("Dissolve");
        material.SetFloat(fadePropertyName, 0f);
        var rt = obj.Transform;
        material.DOFloat(fadePropertyName, 1f, 1f)
            .SetEase(Ease.Linear)
            .SetLink(obj)
            .OnComplete(() =>
            {
                var p = rt.Position;
                rt.Position = new Vector3(p.X, rt.AnchoredPosition.Y - 2000f, p.Z);
            });
    }

    /// <summary>Red and white flashes with sideways jolts, five steps of 0.05 s.</summary>
    public void DamageEffectShake(Image image)
    {
        var rt = image.Transform;
        float x0 = shakeRest.TryGetValue(image, out var running) && running.shake.IsActive ? running.x : rt.AnchoredPosition.X;
        var seq = Tween.Sequence()
            .Append(image.DOColor(Red, flashing)).Join(rt.DOAnchorPosX(x0 + moveAmountUI, flashing))
            .Append(image.DOColor(White, flashing)).Join(rt.DOAnchorPosX(x0 - moveAmountUI, flashing))
            .Append(image.DOColor(Red, flashing)).Join(rt.DOAnchorPosX(x0 + moveAmountUI / 2, flashing))
            .Append(rt.DOAnchorPosX(x0 - moveAmountUI / 2, flashing))
            .Append(image.DOColor(White, flashing)).Join(rt.DOAnchorPosX(x0, flashing))
            .SetLink(image.GameObject);
        seq.OnComplete(() =>
        {
            if (shakeRest.TryGetValue(image, out var r) && r.shake == seq) shakeRest.Remove(image);
        });
        shakeRest[image] = (x0, seq);
        PruneLostShakes();
    }

    void PruneLostShakes()
    {
        List<Image>? lost = null;
        foreach (var (img, r) in shakeRest)
            if (!r.shake.IsActive) (lost ??= new()).Add(img);
        if (lost != null) foreach (var img in lost) shakeRest.Remove(img);
    }

    public void EnemyActionAnimation(GameObject obj)
    {
        var rt = obj.Transform;
        float y = rt.AnchoredPosition.Y;
        Tween.Sequence()
            .Append(rt.DOAnchorPosY(y - 200, 0.2f))
            .AppendInterval(0.2f)
            .Append(rt.DOAnchorPosY(y, 0.2f));
    }

    // ----- card views -----

    public void MoveCard(GameObject obj, RectTransform targetRT)
    {
        Play(SE.Card);
        obj.Transform.DOAnchorPos(targetRT.AnchoredPosition, 0.2f);
    }

    /// <summary>Lift and grow, a short pause, then the flight to the discard spot (0.6 s to the wait spot).</summary>
    public void PlayCard(GameObject obj, RectTransform discardPosRT, RectTransform waitPosRT)
    {
        Play(SE.Card);
        var rt = obj.Transform;
        // A card in flight covers the controls it passes over (Turn End); taps go through it.
        TapPassThrough.Set(obj, true);
        Tween.Sequence()
            .Append(rt.DOAnchorPosY(rt.AnchoredPosition.Y + 300, 0.2f))
            .Join(rt.DOScale(upCardScale, 0.2f))
            .AppendInterval(0.2f)
            .AppendCallback(() => MoveToDiscard(obj, discardPosRT, waitPosRT));
    }

    /// <summary>Shrinks into the discard spot, then waits off screen at rest size. Silent once the battle is won.</summary>
    public void MoveToDiscard(GameObject obj, RectTransform discardPosRT, RectTransform waitPosRT)
    {
        if (obj.IsDestroyed) return;
        if (stageManager == null || stageManager.IsDestroyed || stageManager.CurrentTurn != Turn.Win) Play(SE.Card);
        var rt = obj.Transform;
        TapPassThrough.Set(obj, true);
        Tween.Sequence()
            .Append(rt.DOAnchorPos(discardPosRT.AnchoredPosition, 0.2f))
            .Join(rt.DOScale(downCardScale, 0.2f))
            .AppendCallback(() =>
            {
                rt.AnchoredPosition = waitPosRT.AnchoredPosition;
                rt.LocalScale = originalCardScale;
                TapPassThrough.Set(obj, false);
            });
    }

    /// <summary>
    /// A curse card appears small at the spawn spot, grows there, then flies to the discard pile.
    /// </summary>
    public void SpawnDebuffCardAnimation(GameObject obj, RectTransform spawnDebuffCardRT, RectTransform cardObjParentRT,
        RectTransform discardPosRT, RectTransform waitPosRT)
    {
        Play(SE.GameOver);
        var rt = obj.Transform;
        rt.LocalScale = downCardScale;
        rt.SetParent(spawnDebuffCardRT, false);
        // The spot lays its child out at its own centre, whatever placement the card had.
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = downCardScale;
        Tween.DelayedCall(0.05f, () =>
        {
            if (obj.IsDestroyed || cardObjParentRT.GameObject.IsDestroyed) return;
            rt.SetParent(cardObjParentRT, true);
            rt.LocalScale = Vector3.One;
            Tween.Sequence()
                .Append(rt.DOScale(upCardScale, 0.1f))
                .AppendInterval(0.5f)
                .AppendCallback(() =>
                {
                    var centre = rt.CanvasPosition;
                    rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
                    rt.CanvasPosition = centre;
                    rt.LocalScale = Vector3.One;
                    MoveToDiscard(obj, discardPosRT, waitPosRT);
                });
        }, unscaledTime: true).SetLink(obj);
    }

    public void MoveCardToWaitPos(GameObject obj, RectTransform waitPosRT)
    {
        obj.Transform.AnchoredPosition = waitPosRT.AnchoredPosition;
        obj.Transform.LocalScale = originalCardScale;
    }

    // ----- panels, pop-ups, banners and the cover -----

    public void ShowPanel(GameObject obj, Vector2 basePos)
    {
        var rt = obj.Transform;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, basePos.Y - 40);
        rt.DOAnchorPosY(basePos.Y, 0.2f);
    }

    public void SlidePanel(RectTransform rt, Vector2 pos) => rt.DOAnchorPos(pos, 0.2f);

    /// <summary>Length of a part's pop-in.</summary>
    public const float PopSeconds = 0.2f;

    public void PopupGetPanel(GameObject obj) => obj.Transform.DOScale(1f, PopSeconds).SetEase(Ease.OutBounce);

    public void PopupGetCard(GameObject obj) => obj.Transform.DOScale(1.4f, 0.2f).SetEase(Ease.OutBounce);

    public void SetMicroUI(GameObject obj) => obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);

    /// <summary>Pops in, holds for <paramref name="delayTime"/> seconds of real time, then hides at once.</summary>
    public void PopupUI(GameObject obj, float delayTime)
    {
        var rt = obj.Transform;
        rt.DOScale(1f, 0.3f).SetEase(Ease.OutBounce)
            .OnComplete(() => HideLater(obj, delayTime));
    }

    void HideLater(GameObject obj, float realSeconds) =>
        Tween.DelayedCall(realSeconds, () => SetMicroUI(obj), unscaledTime: true).SetLink(obj);

    public void SmallJump(GameObject obj)
    {
        var rt = obj.Transform;
        float y = rt.Position.Y;
        rt.DOMoveY(y + 0.1f, 0.1f).OnComplete(() => rt.DOMoveY(y, 0.1f));
    }

    /// <summary>The enemy turn banner: in from the left, a slow glide, out to the right (1.0 s).</summary>
    public void CutinPanelFromL(RectTransform rt, Vector2 waitPosL, Vector2 basePos, Vector2 waitPosR) =>
        Cutin(rt, waitPosL, basePos.X - 100, basePos.X + 100, waitPosR);

    /// <summary>The player turn banner: the mirror image, in from the right.</summary>
    public void CutinPanelFromR(RectTransform rt, Vector2 waitPosR, Vector2 basePos, Vector2 waitPosL) =>
        Cutin(rt, waitPosR, basePos.X + 100, basePos.X - 100, waitPosL);

    static void Cutin(RectTransform rt, Vector2 from, float inX, float outX, Vector2 to)
    {
        rt.AnchoredPosition = from;
        Tween.Sequence()
            .Append(rt.DOAnchorPosX(inX, 0.2f))
            .Append(rt.DOAnchorPosX(outX, 0.6f))
            .Append(rt.DOAnchorPos(to, 0.2f))
            .AppendCallback(() => rt.AnchoredPosition = from);
    }

    public void DOFadeToOne(Image thisImage) => thisImage.Alpha = 1f;

    public Tweener FadeOutUI(Image thisImage) => thisImage.DOFade(0f, 0.4f).SetEase(Ease.Linear);

    /// <summary>Slams in from scale 10, holds 0.4 s of real time, then hides at once.</summary>
    public void ShowBossText(GameObject obj)
    {
        var rt = obj.Transform;
        rt.LocalScale = new Vector3(10, 10, 10);
        rt.DOScale(1f, 0.6f).SetEase(Ease.OutBounce)
            .OnComplete(() => HideLater(obj, 0.4f));
    }

    // ----- audio -----

    public void FadeOutVolume(AudioSource audioSource) =>
        audioSource.DOFade(0f, 1f).OnComplete(audioSource.Stop);

    // ----- kept with the service; nothing in the game calls these -----

    public void BtnEffect(GameObject obj)
    {
        var rt = obj.Transform;
        Tween.Sequence()
            .Append(rt.DOScale(0.2f, 0.1f).SetEase(Ease.InQuad))
            .Append(rt.DOScale(1f, 0.1f).SetEase(Ease.OutQuad));
    }

    public void EnemyDamage(GameObject obj, Image image, bool isBoss)
    {
        var rt = obj.Transform;
        var scale = isBoss ? originalScaleUIBoss : originalScaleUI;
        Tween.Sequence()
            .Append(image.DOColor(Red, flashing)).Join(rt.DOScale(scale * 1.3f, flashing))
            .Append(image.DOColor(White, flashing)).Join(rt.DOScale(scale, flashing));
    }

    public void DamageTextAnimation(GameObject obj, DamageTextGenerator damageTextGenerator)
    {
        var rt = obj.Transform;
        float y = rt.AnchoredPosition.Y;
        Tween.Sequence()
            .Append(rt.DOScale(new Vector3(2, 2, 0), 0.1f))
            .Append(rt.DOShakeScale(criticalDuration, criticalStrength, criticalVibrato, criticalRandomness, true))
            .AppendInterval(1f)
            .AppendCallback(() => damageTextGenerator.ReturnToPoolDamageText(rt, obj))
            .Insert(0f, rt.DOAnchorPosY(y + 100, 1.6f).SetEase(Ease.Linear))
            .SetLink(obj);
    }

    public void DamageTextFloating(GameObject obj, DamageTextGenerator damageTextGenerator)
    {
        var rt = obj.Transform;
        rt.DOAnchorPosY(rt.AnchoredPosition.Y + 100, 1.6f).SetEase(Ease.Linear)
            .OnComplete(() => damageTextGenerator.ReturnToPoolDamageText(rt, obj));
    }

    public void TweenSlider(Slider slider, float value) => slider.DOValue(value, 0.1f);

    public void BGZoomUp(GameObject obj) => obj.Transform.DOScale(1.2f, 1f).SetEase(Ease.Linear);

    public void SetBossScale(GameObject obj) => obj.Transform.LocalScale = new Vector3(2, 2, 2);
}
