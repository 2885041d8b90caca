using System.Collections;
using System.Numerics;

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
        StartCoroutine(BackdropDrift.Run(thisT, startPosition, new Vector3(-scrollSpeed, 0, 0), scrollTime));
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
        moveCoroutine = StartCoroutine(BackdropDrift.Run(thisT, startPosition, new Vector3(-scrollSpeed, -scrollSpeed, 0), scrollTime));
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
    /// </summary>
    public static IEnumerator Run(RectTransform t, Vector3 start, Vector3 velocity, float period)
    {
        float elapsed = 0f;
        bool first = true;
        while (true)
        {
            if (!first && elapsed >= period)
            {
                t.Position = start;
                elapsed = 0f;
            }
            first = false;
            float dt = Time.DeltaTime;
            elapsed += dt;
            t.Position += velocity * dt;
            yield return null;
        }
    }
}
