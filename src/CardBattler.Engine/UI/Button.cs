using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>A list of parameterless listeners, as buttons and sliders carry.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"listener failed: {e}"); }
        }
    }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"listener failed: {e}"); }
        }
    }
}

public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier, FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>A tappable control: a click on its rect raises <see cref="OnClick"/> when interactable.</summary>
public sealed class Button : Component
{
    public readonly UIEvent OnClick = new();
    public bool Interactable = true;
    public ColorBlock Colors = ColorBlock.Default;
    /// <summary>The graphic that shows the pressed and disabled tints.</summary>
    public Graphic? TargetGraphic;
    /// <summary>Scale shown while pressed, for an immediate answer to the touch.</summary>
    public float PressedScale = 0.95f;

    public bool IsPressed { get; internal set; }

    /// <summary>The tint the target graphic is multiplied by now.</summary>
    public Color CurrentTint =>
        !Interactable ? Colors.DisabledColor :
        IsPressed ? Colors.PressedColor : Colors.NormalColor;

    /// <summary>Raises the click as a tap does (the event system calls this).</summary>
    internal void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
