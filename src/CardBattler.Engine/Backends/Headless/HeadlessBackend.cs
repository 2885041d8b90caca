/*
 * Stands in for a window by feeding the engine scripted input and a constant frame time. The queue
 * methods turn a tap, drag or wheel turn into per-frame records, and ReadInput hands them out one
 * a call in the order queued. Sound goes to the silent backend, and Render only counts frames.
 */
using System.Numerics;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Core;
using CardBattler.Engine.UI;

namespace CardBattler.Engine.Backends.Headless;

/// <summary>No window: a fixed frame step, injected input, no drawing. For tests and simulation.</summary>
public sealed class HeadlessBackend : IBackend
{
    readonly Queue<Input.Frame> pending = new();
    Vector2 pointer;

    public float FixedDelta { get; set; }
    public bool HasFocus { get; set; } = true;
    public bool ShouldClose { get; set; }
    public ITextMeasurer TextMeasurer { get; } = new ApproximateTextMeasurer();
    public IAudioBackend Audio { get; } = new SilentAudioBackend();
    public int FramesRendered { get; private set; }

    public HeadlessBackend(float fixedDelta = 1f / 60f) => FixedDelta = fixedDelta;

    public float BeginFrame() => FixedDelta;

    public Input.Frame ReadInput()
    {
        if (pending.Count > 0)
        {
            var f = pending.Dequeue();
            pointer = f.Pointer;
            return f;
        }
        // With nothing queued the pointer stays where the last record left it, with no button
        // activity and no wheel.
        return new Input.Frame(pointer, true, false, false, false, 0);
    }

    /// <summary>A press at a canvas point this frame and its release the next.</summary>
    public void QueueTap(Vector2 canvasPoint)
    {
        pending.Enqueue(new Input.Frame(canvasPoint, true, true, true, false, 0));
        pending.Enqueue(new Input.Frame(canvasPoint, true, false, false, true, 0));
    }

    /// <summary>A drag from one point to another over a number of frames.</summary>
    public void QueueDrag(Vector2 from, Vector2 to, int frames = 10)
    {
        pending.Enqueue(new Input.Frame(from, true, true, true, false, 0));
        // Starts at 1 because the press already sits at the start point. The default of 10 queues
        // 12 records: the press, ten moves at 0.1 to 1.0 of the way, and the release. With 0
        // frames only press and release remain.
        for (int i = 1; i <= frames; i++)
            pending.Enqueue(new Input.Frame(Vector2.Lerp(from, to, i / (float)frames), true, false, true, false, 0));
        pending.Enqueue(new Input.Frame(to, true, false, false, true, 0));
    }

    public void QueueWheel(Vector2 at, float wheel) =>
        pending.Enqueue(new Input.Frame(at, true, false, false, false, wheel));

    public bool HasPendingInput => pending.Count > 0;

    public void Render(GameHost host) => FramesRendered++;

    public void Dispose() { }
}
