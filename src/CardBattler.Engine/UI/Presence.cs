using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>
/// What is on screen, in one place: the renderer draws exactly what this lets through, and hit
/// testing takes taps only there, so a part that is not drawn never takes a tap.
/// </summary>
public static class Presence
{
    /// <summary>Inactive and destroyed objects are not there, nor anything under them.</summary>
    public static bool IsAbsent(GameObject go) => !go.ActiveSelf || go.IsDestroyed;

    /// <summary>
    /// Shrunk out of sight: pop-in parts rest at scale 0.01 while hidden, where they would only
    /// show as a dot. Everything under such an object goes with it.
    /// </summary>
    public static bool IsCollapsed(in Matrix3x2 localToCanvas) =>
        MathF.Abs(localToCanvas.M11) + MathF.Abs(localToCanvas.M12) < 0.02f &&
        MathF.Abs(localToCanvas.M21) + MathF.Abs(localToCanvas.M22) < 0.02f;

    /// <summary>A graphic that draws something: enabled, not fully transparent, and a text with words.</summary>
    public static bool Shows(Graphic g) => g.Enabled && g.Color.A > 0f && (g is not Text t || !string.IsNullOrEmpty(t.Value));
}

/// <summary>
/// Holds presses off an object and everything under it while closed: a press that lands there is
/// taken by nothing, neither by the controls under it nor by what is drawn below. A panel closes it
/// while it comes in, so a tap meant for the screen that was there before never counts on it.
/// </summary>
public sealed class PressGate : Component
{
    public bool Open = true;

    /// <summary>The gate of an object, added open on first use.</summary>
    public static PressGate Of(GameObject go) => go.GetComponent<PressGate>() ?? go.AddComponent<PressGate>();
}
