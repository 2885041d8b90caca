using CardBattler.Engine.Core;

namespace CardBattler.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Steps are placed when added, so set a step's
/// delay and loops before adding it; a nested step plays once per loop of its sequence.
/// </summary>
public sealed class Sequence : TweenBase
{
    struct Entry
    {
        public double At;
        public TweenBase? Tween;
        public Action? Callback;
    }

    readonly List<Entry> steps = new();
    double length;
    double lastInsertAt;

    // Where the play head was after the last render: the loop and the time on the timeline
    // (-1 before the first render of a loop, so callbacks at 0 fire).
    int playedLoop;
    double head = -1;

    internal Sequence() : base(Ease.Linear) { }

    public override float Duration => (float)length;

    /// <summary>Adds a tween after everything placed so far.</summary>
    public Sequence Append(TweenBase tween) => Place(length, tween);

    /// <summary>Adds a tween that starts with the last tween added.</summary>
    public Sequence Join(TweenBase tween) => Place(lastInsertAt, tween);

    /// <summary>Adds a tween at a time from the sequence's start.</summary>
    public Sequence Insert(float atPosition, TweenBase tween) => Place(Math.Max(0f, atPosition), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit()) length += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)length, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanEdit()) return this;
        double at = Math.Max(0f, atPosition);
        steps.Add(new Entry { At = at, Callback = callback });
        length = Math.Max(length, at);
        return this;
    }

    bool CanEdit()
    {
        if (!started && !killed) return true;
        Log.Warning("A sequence that already started or was killed takes no new steps.");
        return false;
    }

    Sequence Place(double at, TweenBase tween)
    {
        if (!CanEdit()) return this;
        if (tween == this || tween.parent != null || tween.started || tween.killed)
        {
            Log.Warning("Only a fresh tween that is in no other sequence can be added to a sequence.");
            return this;
        }
        if (tween.loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one loop.");
            tween.loops = 1;
        }
        tween.parent = this;
        steps.Add(new Entry { At = at, Tween = tween });
        lastInsertAt = at;
        length = Math.Max(length, at + tween.FullDuration);
        return this;
    }

    internal override void KillSilently()
    {
        killed = true;
        foreach (var s in steps) s.Tween?.KillSilently();
    }

    internal override void RenderLoop(int loop, double t)
    {
        if (loop < playedLoop)
        {
            Rewind();
            playedLoop = 0;
        }
        while (playedLoop < loop)
        {
            Walk(LoopEnd(playedLoop));
            if (killed) return;
            playedLoop++;
            // Yoyo turns round where it stands; the others start over from a clean timeline.
            if (loopType != LoopType.Yoyo) Rewind();
        }
        double r = length > 0 ? EasedRatio(loop, t) : 1f;
        Walk(length * r);
    }

    internal override void RenderBeforeStart()
    {
        Rewind();
        playedLoop = 0;
    }

    double LoopEnd(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1 ? 0 : length;

    /// <summary>Moves the play head on the timeline; callbacks fire only going forward.</summary>
    void Walk(double to)
    {
        double from = head;
        if (to >= from)
        {
            for (int i = 0; i < steps.Count && !killed; i++)
            {
                var s = steps[i];
                if (s.Callback != null)
                {
                    if (s.At > from && s.At <= to) Tween.Invoke(s.Callback, "sequence callback");
                    continue;
                }
                var tween = s.Tween!;
                double d = tween.FullDuration;
                if (s.At <= to && s.At + d > from) Render(tween, to - s.At, d);
            }
        }
        else
        {
            for (int i = steps.Count - 1; i >= 0 && !killed; i--)
            {
                var s = steps[i];
                if (s.Tween == null) continue;
                double d = s.Tween.FullDuration;
                if (s.At <= from && s.At + d >= to) Render(s.Tween, to - s.At, d);
            }
        }
        head = to;
    }

    static void Render(TweenBase tween, double local, double d)
    {
        if (tween.killed) return;
        if (tween.LinkLost)
        {
            tween.KillSilently();
            return;
        }
        tween.Goto(Math.Clamp(local, 0, d));
    }

    /// <summary>Puts every started step back to its start, latest first, so the earliest start values win.</summary>
    void Rewind()
    {
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            var tween = steps[i].Tween;
            if (tween == null || tween.killed) continue;
            tween.ResetToStart();
        }
        head = -1;
    }
}
