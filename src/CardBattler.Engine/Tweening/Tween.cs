namespace CardBattler.Engine.Tweening;

/// <summary>Placeholder runner; the tweening module fills this in.</summary>
public static partial class Tween
{
    public static void UpdateAll() { }
    public static void KillAll() { }
}
