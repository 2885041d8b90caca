namespace CardBattler.App;

/// <summary>The single-instance rule of the services: the first live one keeps the slot.</summary>
internal static class SingleInstance
{
    /// <summary>True when another live instance holds the slot; this one's object is then destroyed.</summary>
    public static bool IsDuplicate(Component? existing, Component self)
    {
        if (existing == null || existing == self || existing.IsDestroyed) return false;
        GameObject.Destroy(self.GameObject);
        return true;
    }

    /// <summary>Whether a service still has to be added.</summary>
    public static bool Missing(Component? instance) => instance == null || instance.IsDestroyed;
}
