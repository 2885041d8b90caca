using System.Numerics;

namespace CardBattler.Engine.Core;

/// <summary>
/// Pointer and keyboard state of the current frame. The pointer is in canvas units:
/// origin at the canvas centre, x to the right, y up (the same space as world positions × 100).
/// </summary>
public static class Input
{
    public static Vector2 PointerPosition { get; internal set; }
    public static bool PointerInside { get; internal set; }
    public static bool PointerDown { get; internal set; }
    public static bool PointerHeld { get; internal set; }
    public static bool PointerUp { get; internal set; }
    public static float Wheel { get; internal set; }

    static readonly HashSet<int> keysPressed = new();
    public static bool IsKeyPressed(int key) => keysPressed.Contains(key);

    internal static void SetKeys(IEnumerable<int> keys)
    {
        keysPressed.Clear();
        foreach (var k in keys) keysPressed.Add(k);
    }

    internal static void Reset()
    {
        PointerPosition = Vector2.Zero;
        PointerInside = PointerDown = PointerHeld = PointerUp = false;
        Wheel = 0;
        keysPressed.Clear();
    }

    /// <summary>What a backend read this frame.</summary>
    public readonly record struct Frame(Vector2 Pointer, bool Inside, bool Down, bool Held, bool Up, float Wheel);

    internal static void Apply(Frame f)
    {
        PointerPosition = f.Pointer;
        PointerInside = f.Inside;
        PointerDown = f.Down;
        PointerHeld = f.Held;
        PointerUp = f.Up;
        Wheel = f.Wheel;
    }
}
