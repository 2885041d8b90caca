using System.Collections;
using System.Numerics;
using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// What every panel of the battle scene shares: set up once per scene, parked off screen and
/// switched off; opened by switching it on, filling it and bringing it in, with an entrance that
/// shows its background and pops its buttons in; closed by a guarded close that parks it again.
/// Its controls take a press only once the entrance is over: a tap meant for the screen that was
/// there before never counts on them, while a second tap after that works as usual.
/// A panel keeps only what it does differently.
/// </summary>
public abstract class Panel : Component
{
    /// <summary>How far off screen a parked panel waits (below it, or to the left of it).</summary>
    public const float ParkDistance = 2800f;
    /// <summary>Length of the animation service's slide-in.</summary>
    public const float SlideSeconds = 0.2f;

    public StageUI stageUI = null!;
    /// <summary>The root's anchored position while shown.</summary>
    public readonly Vector2 basePos;
    /// <summary>The root's anchored position while parked.</summary>
    public readonly Vector2 waitPos;
    /// <summary>Guard of the close and choice operations.</summary>
    protected bool _isPressed;
    /// <summary>The step of the entrance routine, made once and reused.</summary>
    protected readonly WaitForSeconds wait2;

    GameObject? background;
    GameObject[] popIns = Array.Empty<GameObject>();
    bool _isSetUp;
    bool _isOpen;
    int _openings;
    bool _building;
    double _slideStartedAt = double.NegativeInfinity;
    double _poppedUntil = double.NegativeInfinity;

    protected Panel() : this(Vector2.Zero, new Vector2(0, -ParkDistance)) { }

    protected Panel(Vector2 basePos, Vector2 waitPos, float step = 0.2f)
    {
        this.basePos = basePos;
        this.waitPos = waitPos;
        wait2 = new WaitForSeconds(step);
    }

    /// <summary>The object that is brought in and parked.</summary>
    protected abstract GameObject Root { get; }

    /// <summary>What is brought in and parked: the root, unless the panel moves a part of it instead.</summary>
    protected virtual RectTransform Moved => Root.Transform;

    /// <summary>Whether the root stays switched on (and parked) after a close.</summary>
    protected virtual bool StaysOnWhenClosed => false;

    /// <summary>Opened, and not closed since.</summary>
    public bool IsOpen => _isOpen;

    /// <summary>The entrance is over and the panel's controls take presses.</summary>
    public bool IsShown => _isOpen && Gate.Open;

    PressGate? gate;
    PressGate Gate => gate ??= PressGate.Of(Root);

    protected static TweenManager? Tweens => TweenManager.Instance is { IsDestroyed: false } t ? t : null;

    protected static void Sound(SE se) => SoundManager.Instance?.PlaySound(se);

    // ----- set-up -----

    /// <summary>
    /// The set-up's start for a panel that a restore may open before the hub reaches it: keeps the hub,
    /// binds the buttons once however often it runs, and answers false when the panel is open already,
    /// which a set-up must then leave as it is (parking it would hide a level that waits for the player).
    /// </summary>
    protected bool SetUpOnce(StageUI stageUI, Action bindButtons)
    {
        this.stageUI = stageUI;
        if (!_isSetUp)
        {
            _isSetUp = true;
            bindButtons();
        }
        return !_isOpen;
    }

    /// <summary>Each of the buttons calls <paramref name="press"/> (added to what the scene wired).</summary>
    protected static void Bind(Action press, params Button[] buttons)
    {
        foreach (var button in buttons) button.OnClick.AddListener(press);
    }

    /// <summary>The set-up's end: the background and the pop-in parts hidden, the root parked and switched off.</summary>
    protected void SetUpParked(GameObject? background = null, params GameObject[] popIns)
    {
        this.background = background;
        this.popIns = popIns;
        HideParts();
        Park();
        Root.SetActive(false);
    }

    // ----- opening -----

    /// <summary>
    /// The opening's first step: the root on, its controls closed to presses until the entrance is over.
    /// A panel that a restore may open before the hub sets it up passes its set-up, which then runs first.
    /// </summary>
    protected int Opened(Action<StageUI>? setUpFirst = null)
    {
        if (setUpFirst != null && !_isSetUp) setUpFirst(stageUI);
        Root.SetActive(true);
        _isOpen = true;
        Gate.Open = false;
        return ++_openings;
    }

    /// <summary>A routine of an earlier opening is not current once the panel closed or opened again.</summary>
    protected bool IsCurrent(int opening) => _isOpen && opening == _openings;

    /// <summary>The shown place at once, with no motion.</summary>
    protected void PlaceShown() => Moved.AnchoredPosition = basePos;

    /// <summary>The shown place is set first: the slide only adds its short rise to it. Every panel that
    /// slides in opens with the page sound.</summary>
    protected void SlideIn()
    {
        PlaceShown();
        Tweens?.ShowPanel(Root, basePos);
        _slideStartedAt = Time.TimeSinceStart;
        Sound(SE.Mekuru);
    }

    /// <summary>
    /// Runs the panel's entrance; when it is over and the last part has popped in, the panel's
    /// controls take presses (unless it closed or opened again meanwhile).
    /// </summary>
    protected void Enter(int opening, IEnumerator steps)
    {
        _building = true;
        StartCoroutine(Entrance(opening, steps));
    }

    /// <summary>True while the open panel's entrance is still building and placing its parts.</summary>
    public bool Building => _building && _isOpen;

    IEnumerator Entrance(int opening, IEnumerator steps)
    {
        while (steps.MoveNext()) yield return steps.Current;
        if (IsCurrent(opening)) _building = false;
        double popping = _poppedUntil - Time.TimeSinceStart;
        if (popping > 0) yield return new WaitForSeconds((float)popping);
        if (IsCurrent(opening)) Gate.Open = true;
    }

    /// <summary>The common entrance: the background after one step, the pop-in parts after another.</summary>
    protected IEnumerator StandardEntrance()
    {
        yield return wait2;
        ShowBackground();
        yield return wait2;
        PopIn(popIns);
    }

    protected void ShowBackground() => background?.SetActive(true);

    /// <summary>Shows the parts and pops them in from their hidden size.</summary>
    protected void PopIn(params GameObject[] parts)
    {
        foreach (var part in parts)
        {
            part.SetActive(true);
            if (Tweens is { } t) t.PopupGetPanel(part);
            else part.Transform.LocalScale = Vector3.One;
        }
        if (parts.Length > 0 && Tweens != null) _poppedUntil = Time.TimeSinceStart + TweenManager.PopSeconds;
    }

    protected void PopInParts() => PopIn(popIns);

    /// <summary>The hidden state of pop-in parts: scale 0.01 and switched off.</summary>
    protected static void HidePopIn(params GameObject[] parts)
    {
        foreach (var part in parts)
        {
            Shrink(part);
            part.SetActive(false);
        }
    }

    /// <summary>Scale 0.01, the hidden size a part pops in from.</summary>
    protected static void Shrink(GameObject part)
    {
        if (Tweens is { } t) t.SetMicroUI(part);
        else part.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
    }

    // ----- closing -----

    /// <summary>
    /// The common close: ignored while another is being handled; the click sound; parked (at once,
    /// unless the panel leaves its own way); background and pop-in parts hidden; the panel's own follow-up; the root switched off unless it
    /// stays on. False when the close was turned away.
    /// </summary>
    protected bool Close(Action? followUp = null, bool sound = true)
    {
        if (!BeginClose()) return false;
        try
        {
            if (sound) Sound(SE.Kachi);
            ParkOnClose();
            HideParts();
            followUp?.Invoke();
            if (!StaysOnWhenClosed) Root.SetActive(false);
        }
        finally { EndClose(); }
        return true;
    }

    /// <summary>Sets the guard; false when a close is already being handled.</summary>
    protected bool BeginClose()
    {
        if (_isPressed) return false;
        _isPressed = true;
        return true;
    }

    protected void EndClose() => _isPressed = false;

    /// <summary>How the common close takes the panel away: parked at once, unless the panel says otherwise.</summary>
    protected virtual void ParkOnClose() => Park();

    /// <summary>Parked at once, with the background and the pop-in parts hidden.</summary>
    protected void ParkAndHide()
    {
        Park();
        HideParts();
    }

    protected void HideParts()
    {
        background?.SetActive(false);
        HidePopIn(popIns);
    }

    /// <summary>
    /// The root at its parked place, closed to presses. A slide-in still running would carry it back
    /// on screen, so a root that stays on is hidden until the slide is over and parked again then.
    /// </summary>
    protected void Park()
    {
        Leave();
        Moved.AnchoredPosition = waitPos;
        double sliding = _slideStartedAt + SlideSeconds - Time.TimeSinceStart;
        if (sliding <= 0 || !StaysOnWhenClosed || !GameObject.ActiveInHierarchy) return;
        Root.SetActive(false);
        StartCoroutine(ParkAfterSlide((float)sliding));
    }

    /// <summary>Closed and shut to presses, wherever the root is (a panel that slides out on its own).</summary>
    protected void Leave()
    {
        _isOpen = false;
        Gate.Open = false;
    }

    IEnumerator ParkAfterSlide(float wait)
    {
        yield return new WaitForSeconds(wait);
        // One frame more: the slide takes its last step after the routines of the frame it ends in.
        yield return null;
        if (_isOpen) yield break;
        Moved.AnchoredPosition = waitPos;
        Root.SetActive(true);
    }
}
