using System.Collections;
using System.Numerics;
using CardBattler.App;

namespace CardBattler.Screens;

/// <summary>
/// The battle backdrop: the current stage's picture, drifting slowly left and jumping back to its
/// start every 14 seconds. The picture is drawn wider than the screen so the drift never shows an edge.
/// </summary>
public class Background : Component
{
    public Image fieldRenderer = null!;
    // Kept as the scene gives it; the picture comes from the sprite lookup instead.
    public Sprite[] bgSprites = Array.Empty<Sprite>();
    RectTransform thisT = null!;
    Vector3 startPosition;
    const float scrollSpeed = 0.1f;
    const float scrollTime = 14f;

    public Vector3 StartPosition => startPosition;

    public void Initialize(int index)
    {
        thisT = Transform;
        startPosition = thisT.Position;
        UpdateBackground(index);
        StartCoroutine(BackdropDrift.Run(thisT, new Vector3(-scrollSpeed, 0, 0), scrollTime));
    }

    void UpdateBackground(int index)
    {
        if (fieldRenderer == null)
        {
            Log.Warning("Background has no image to show the stage picture on");
            return;
        }
        fieldRenderer.Sprite = ImageManager.Instance?.FetchBGSprite(index) ?? fieldRenderer.Sprite;
    }
}

/// <summary>The home screen's backdrop: the same slow drift, to the left and downwards.</summary>
public class BackgroundHome : Component
{
    public Image? fieldRenderer;
    public Sprite[] bgSprites = Array.Empty<Sprite>();
    RectTransform thisT = null!;
    Vector3 startPosition;
    const float scrollSpeed = 0.1f;
    const float scrollTime = 14f;
    Coroutine? moveCoroutine;

    public Vector3 StartPosition => startPosition;

    public void Initialize()
    {
        thisT = Transform;
        startPosition = thisT.Position;
        moveCoroutine = StartCoroutine(BackdropDrift.Run(thisT, new Vector3(-scrollSpeed, -scrollSpeed, 0), scrollTime));
    }

    protected override void OnDisable()
    {
        if (moveCoroutine != null)
        {
            StopCoroutine(moveCoroutine);
            moveCoroutine = null;
        }
    }

    // The home picture never changes.
    public void UpdateBackground() { }
}

static class BackdropDrift
{
    /// <summary>
    /// Moves the backdrop by <paramref name="velocity"/> world units a second; once <paramref name="period"/>
    /// seconds have passed it goes back to the start in the next frame and drifts on from there.
    /// The start is kept as the place in its holder, not on the canvas: the home screen builds its
    /// backdrop while the screen is still parked below, and a start taken there would send the
    /// backdrop off screen at the first jump back.
    /// </summary>
    public static IEnumerator Run(RectTransform t, Vector3 velocity, float period)
    {
        var start = t.LocalPosition;
        var step = new Vector2(velocity.X, velocity.Y) * RectTransform.WorldUnit;
        float elapsed = 0f;
        bool first = true;
        while (true)
        {
            if (!first && elapsed >= period)
            {
                t.LocalPosition = start;
                elapsed = 0f;
            }
            first = false;
            float dt = Time.DeltaTime;
            elapsed += dt;
            t.LocalPosition += step * dt;
            yield return null;
        }
    }
}
