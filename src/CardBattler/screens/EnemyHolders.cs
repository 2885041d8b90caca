using System.Numerics;

namespace CardBattler.Screens;

/// <summary>Moves the enemy holders to the places the scene gives for one, two or three enemies.</summary>
public class EnemyHolders : Component
{
    public GameObject[] holders = Array.Empty<GameObject>();
    /// <summary>Index = line-up size - 1; each entry holds one position per holder.</summary>
    public Vector2[][] layouts = Array.Empty<Vector2[]>();

    public void Arrange(int count)
    {
        if (count < 1 || count > layouts.Length) return;
        var places = layouts[count - 1];
        for (int i = 0; i < holders.Length && i < places.Length; i++)
            holders[i].Transform.AnchoredPosition = places[i];
    }
}
