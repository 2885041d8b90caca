using System.Numerics;
using CardBattler.Engine.Core;
using CardBattler.Engine.UI;

namespace CardBattler.Engine.Tweening;

/// <summary>
/// Makes tweens and runs them: the host calls <see cref="UpdateAll"/> once a frame. A new tween takes
/// its first step in the next update (so one made inside a tween's callback waits a frame).
/// </summary>
public static partial class Tween
{
    static readonly List<TweenBase> running = new();
    static readonly List<TweenBase> incoming = new();
    static bool updating;

    /// <summary>The ease of tweens that name none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences alive at the top level (steps inside sequences not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.parent == null && !t.killed) n++;
            foreach (var t in incoming) if (t.parent == null && !t.killed) n++;
            return n;
        }
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new ValueTweener<float>(getter, setter, endValue, duration, Lerps.Float));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new ValueTweener<Vector2>(getter, setter, endValue, duration, Lerps.Vec2));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new ValueTweener<Vector3>(getter, setter, endValue, duration, Lerps.Vec3));

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ValueTweener<Color>(getter, setter, endValue, duration, Lerps.Col));

    internal static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration, bool snapping) =>
        Add(new ValueTweener<float>(getter, setter, endValue, duration, Lerps.Float, snapping ? Lerps.SnapFloat : null));

    internal static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, bool snapping) =>
        Add(new ValueTweener<Vector2>(getter, setter, endValue, duration, Lerps.Vec2, snapping ? Lerps.SnapVec2 : null));

    internal static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, bool snapping) =>
        Add(new ValueTweener<Vector3>(getter, setter, endValue, duration, Lerps.Vec3, snapping ? Lerps.SnapVec3 : null));

    /// <summary>
    /// A jolt towards <paramref name="punch"/> that swings back and settles at the start: <paramref name="vibrato"/>
    /// swings, each smaller; <paramref name="elasticity"/> is how far a swing goes past the start (1 = as far as the punch).
    /// </summary>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Add(OffsetTweener.Punch(getter, setter, punch, duration, vibrato, elasticity, snapping));

    /// <summary>
    /// A random jitter around the start that ends at the start: <paramref name="vibrato"/> jolts, each turned from the
    /// opposite of the last by up to <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> they shrink to nothing.
    /// </summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Add(OffsetTweener.Shake(getter, setter, duration, strength, vibrato, randomness, fadeOut, snapping));

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls back after a wait, in game time or (unscaled) real time.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaledTime = false) =>
        Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(unscaledTime);

    static T Add<T>(T tween) where T : TweenBase
    {
        incoming.Add(tween);
        return tween;
    }

    /// <summary>Advances every tween: game-time ones by the frame's delta, unscaled ones by the real delta.</summary>
    public static void UpdateAll()
    {
        if (updating) return;
        updating = true;
        try
        {
            // Tweens made during this update land in incoming and wait for the next one.
            foreach (var t in incoming)
                if (t.parent == null && !t.killed) running.Add(t);
            incoming.Clear();

            float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.killed || t.parent != null) continue;
                try { t.Step(t.unscaled ? udt : dt); }
                catch (Exception e)
                {
                    Log.Error($"Tween failed and was stopped: {e}");
                    t.KillSilently();
                }
            }
        }
        finally
        {
            updating = false;
            int keep = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.killed || t.parent != null) continue;
                running[keep++] = t;
            }
            running.RemoveRange(keep, running.Count - keep);
        }
    }

    /// <summary>Stops every tween where it is; no completion runs.</summary>
    public static void KillAll()
    {
        foreach (var t in running) t.KillSilently();
        foreach (var t in incoming) t.KillSilently();
        incoming.Clear();
        if (!updating) running.Clear();
    }

    internal static void Invoke(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"Tween {what} failed: {e}"); }
    }
}
