using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.Tweening;

/// <summary>A tween of one value over a duration.</summary>
public abstract class Tweener : TweenBase
{
    readonly float duration;

    protected Tweener(float duration, Ease ease) : base(ease) => this.duration = Math.Max(0f, duration);

    public override float Duration => duration;

    /// <summary>Runs from the given end value to the current one instead (the current value is read now).</summary>
    public virtual Tweener From()
    {
        Log.Warning($"{GetType().Name} cannot run backwards; From() is ignored.");
        return this;
    }

    internal override void RenderLoop(int loop, double t) => Apply(EasedRatio(loop, t), loop);

    internal override void RenderBeforeStart() => Apply(EaseCurve.Evaluate(ease, 0f), 0);

    /// <summary>Writes the value at an eased share of the motion during loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop);
}

/// <summary>From the value read at the start to a fixed end value.</summary>
internal sealed class ValueTweener<T> : Tweener where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly Func<T, T>? snap;
    T start, end;
    bool startFixed;

    public ValueTweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T>? snap = null)
        : base(duration, Tween.DefaultEase)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        this.snap = snap;
    }

    public override Tweener From()
    {
        if (started)
        {
            Log.Warning("From() on a tween that already started is ignored.");
            return this;
        }
        T current = getter();
        start = end;
        end = current;
        startFixed = true;
        setter(start);
        return this;
    }

    internal override void OnStart()
    {
        if (!startFixed) start = getter();
    }

    protected override void Apply(float eased, int loop)
    {
        // Incremental loops carry on from the last end: a lerp is affine, so loop + eased does it.
        float t = loopType == LoopType.Incremental ? loop + eased : eased;
        T value = lerp(start, end, t);
        setter(snap != null ? snap(value) : value);
    }
}

/// <summary>A motion around the start value along precomputed waypoints: punches and shakes.</summary>
internal sealed class OffsetTweener : Tweener
{
    // Cosmetic jitter has its own source, so shakes never disturb the game's seeded draws.
    static readonly Random Jitter = new();

    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Func<Vector3[]> makeWaypoints;
    readonly bool snapping;
    readonly bool smooth;
    Vector3 start;
    Vector3[] points = Array.Empty<Vector3>();

    OffsetTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Func<Vector3[]> makeWaypoints, bool snapping, bool smooth)
        : base(duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.makeWaypoints = makeWaypoints;
        this.snapping = snapping;
        this.smooth = smooth;
    }

    /// <summary>Swings towards the offset and back, each swing smaller; the last one settles at the start.</summary>
    public static OffsetTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        int swings = Math.Max(1, vibrato);
        float back = Math.Clamp(elasticity, 0f, 1f);
        return new OffsetTweener(getter, setter, duration, () =>
        {
            var p = new Vector3[swings + 2];
            for (int k = 0; k < swings; k++)
            {
                float amplitude = 1f - k / (float)swings;
                p[k + 1] = punch * amplitude * ((k & 1) == 0 ? 1f : -back);
            }
            return p;
        }, snapping, smooth: true);
    }

    /// <summary>Jumps between random offsets, each roughly opposite the last, and ends at the start.</summary>
    public static OffsetTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, bool snapping)
    {
        int jolts = Math.Max(1, vibrato);
        float spread = Math.Clamp(randomness, 0f, 180f);
        return new OffsetTweener(getter, setter, duration, () =>
        {
            var p = new Vector3[jolts + 2];
            float a = (float)(Jitter.NextDouble() * 360.0), b = (float)(Jitter.NextDouble() * 360.0);
            for (int k = 0; k < jolts; k++)
            {
                if (k > 0)
                {
                    a += 180f + (float)(Jitter.NextDouble() * 2 - 1) * spread;
                    b += 180f + (float)(Jitter.NextDouble() * 2 - 1) * spread;
                }
                float amplitude = fadeOut ? 1f - k / (float)jolts : 1f;
                float ra = a * MathF.PI / 180f, rb = b * MathF.PI / 180f;
                p[k + 1] = new Vector3(MathF.Cos(ra) * strength.X, MathF.Sin(ra) * strength.Y, MathF.Cos(rb) * strength.Z) * amplitude;
            }
            return p;
        }, snapping, smooth: false);
    }

    internal override void OnStart()
    {
        start = getter();
        points = makeWaypoints();
    }

    protected override void Apply(float eased, int loop)
    {
        int segments = points.Length - 1;
        Vector3 offset = Vector3.Zero;
        if (segments > 0 && eased < 1f)
        {
            float x = Math.Max(0f, eased) * segments;
            int i = Math.Min((int)x, segments - 1);
            float f = x - i;
            if (smooth) f = (1f - MathF.Cos(f * MathF.PI)) / 2f;
            offset = Vector3.Lerp(points[i], points[i + 1], f);
        }
        Vector3 v = start + offset;
        if (snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        setter(v);
    }
}

internal static class Lerps
{
    // Weighted form, so t = 0 and t = 1 give the exact ends (a + (b - a) * t may miss b by a bit).
    public static readonly Func<float, float, float, float> Float = (a, b, t) => a * (1f - t) + b * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vec2 = (a, b, t) => a * (1f - t) + b * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vec3 = (a, b, t) => a * (1f - t) + b * t;
    public static readonly Func<UI.Color, UI.Color, float, UI.Color> Col = (a, b, t) =>
        new(a.R * (1f - t) + b.R * t, a.G * (1f - t) + b.G * t, a.B * (1f - t) + b.B * t, a.A * (1f - t) + b.A * t);

    public static readonly Func<float, float> SnapFloat = MathF.Round;
    public static readonly Func<Vector2, Vector2> SnapVec2 = v => new(MathF.Round(v.X), MathF.Round(v.Y));
    public static readonly Func<Vector3, Vector3> SnapVec3 = v => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
