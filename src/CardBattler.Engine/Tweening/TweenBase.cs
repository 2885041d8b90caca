using CardBattler.Engine.Core;

namespace CardBattler.Engine.Tweening;

/// <summary>
/// What the runner advances: a single tween or a sequence. The play head counts seconds from the
/// first update, delay included; each step renders the state at the play head and runs the callbacks
/// it passed. A finished or killed tween never comes back.
/// </summary>
public abstract class TweenBase
{
    // Frame deltas add up with float error; a head this close to the end counts as there.
    internal const double EndSlack = 1e-5;

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease;
    internal bool unscaled;
    internal GameObject? link;
    internal GameObject? target;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal Sequence? parent;

    internal double position;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal bool paused;

    protected TweenBase(Ease ease) => this.ease = ease;

    /// <summary>Length of one loop in seconds, delay not included.</summary>
    public abstract float Duration { get; }
    public float Delay => delay;
    public int Loops => loops;

    /// <summary>False once killed or finished.</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && !paused && !completed;
    public bool IsComplete => completed;

    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed => (float)Math.Max(0, position - delay);

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : delay + (double)Duration * loops;

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && parent == null) Complete();
        KillSilently();
    }

    internal virtual void KillSilently() => killed = true;

    /// <summary>Jumps to the end, runs the completion and ends the tween. An endless tween ends with its current loop.</summary>
    public void Complete()
    {
        if (killed) return;
        if (parent != null)
        {
            Log.Warning("A tween inside a sequence completes with its sequence.");
            return;
        }
        if (loops < 0)
        {
            double d = Duration;
            int current = d > 0 ? (int)Math.Floor(Math.Max(0, position - delay) / d) : 0;
            loops = current + 1;
        }
        Goto(FullDuration);
        if (!completed)
        {
            completed = true;
            Tween.Invoke(onComplete, "OnComplete");
        }
        killed = true;
    }

    /// <summary>Whether the object this tween is bound to has been destroyed.</summary>
    internal bool LinkLost => (link != null && link.IsDestroyed) || (target != null && target.IsDestroyed);

    /// <summary>A runner step for a tween that is not inside a sequence.</summary>
    internal void Step(float dt)
    {
        if (killed || paused) return;
        if (LinkLost)
        {
            killed = true;
            return;
        }
        if (dt <= 0f && started) return;
        Goto(position + Math.Max(0f, dt));
        if (completed) killed = true;
    }

    /// <summary>Renders the state at a play head (delay included) and runs the callbacks on the way.</summary>
    internal void Goto(double pos)
    {
        double full = FullDuration;
        if (pos >= full - EndSlack) pos = full;
        if (pos < 0) pos = 0;
        position = pos;
        if (pos < delay)
        {
            if (started) RenderBeforeStart();
            completed = false;
            return;
        }
        if (!started)
        {
            started = true;
            OnStart();
            if (killed) return;
        }

        double d = Duration;
        int loop;
        double t;
        if (pos >= full)
        {
            loop = loops - 1;
            t = d;
        }
        else if (d <= 0)
        {
            loop = 0;
            t = 0;
        }
        else
        {
            double local = pos - delay;
            loop = (int)Math.Floor(local / d);
            t = local - loop * d;
        }
        RenderLoop(loop, t);
        if (killed) return;
        Tween.Invoke(onUpdate, "OnUpdate");

        if (pos >= full)
        {
            if (!completed)
            {
                completed = true;
                Tween.Invoke(onComplete, "OnComplete");
            }
        }
        else completed = false;
    }

    /// <summary>Back to the state before the first step, keeping the start value read (a sequence starting a loop over).</summary>
    internal void ResetToStart()
    {
        if (!started) return;
        RenderBeforeStart();
        position = 0;
        completed = false;
    }

    /// <summary>Called once, when the delay is over: a tween reads its start value here.</summary>
    internal virtual void OnStart() { }

    /// <summary>Renders loop <paramref name="loop"/> at <paramref name="t"/> seconds into it.</summary>
    internal abstract void RenderLoop(int loop, double t);

    /// <summary>Puts back the state of the start (a sequence rewinding one of its steps).</summary>
    internal abstract void RenderBeforeStart();

    /// <summary>The share of the loop passed, after yoyo mirroring and the ease.</summary>
    internal float EasedRatio(int loop, double t)
    {
        double d = Duration;
        float r = d > 0 ? (float)Math.Clamp(t / d, 0, 1) : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) r = 1f - r;
        return EaseCurve.Evaluate(ease, r);
    }
}

/// <summary>The fluent settings, typed so that a chain keeps its tween or sequence type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : TweenBase
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the start value is read and the motion begins.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : TweenBase
    {
        if (tween.started) Log.Warning("SetDelay on a tween that already started is ignored.");
        else tween.delay = Math.Max(0f, delay);
        return tween;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : TweenBase
    {
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = type;
        return tween;
    }

    /// <summary>True: advance in real time, ignoring the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : TweenBase
    {
        tween.unscaled = unscaledTime;
        return tween;
    }

    /// <summary>The tween dies, without completing, when this object is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject gameObject) where T : TweenBase
    {
        tween.link = gameObject;
        return tween;
    }

    /// <summary>Runs after the last step, once the tween has reached its end.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : TweenBase
    {
        tween.onComplete += action;
        return tween;
    }

    /// <summary>Runs after every step.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : TweenBase
    {
        tween.onUpdate += action;
        return tween;
    }

    internal static T SetTarget<T>(this T tween, GameObject? target) where T : TweenBase
    {
        tween.target = target;
        return tween;
    }
}
