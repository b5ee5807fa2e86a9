namespace TileArena.Engine;

/// <summary>Fades a whole UI subtree: the host multiplies the alpha of everything under this object by <see cref="Alpha"/>.</summary>
public sealed class UIGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
