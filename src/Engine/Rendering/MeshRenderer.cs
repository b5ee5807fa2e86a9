namespace TileArena.Engine;

/// <summary>How the host sets a renderer apart from the scene around it.</summary>
public enum OutlineMode
{
    None,
    /// <summary>A dark outline around the shape (characters).</summary>
    Outline,
    /// <summary>A bright outline, and a silhouette drawn through whatever stands between it and the camera (the player).</summary>
    OutlineAndSilhouette,
}

/// <summary>Draws a primitive shape with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? sharedMaterial;
    private Material? ownMaterial;

    /// <summary>This renderer's slot in the render world's list while it is switched on, else -1.</summary>
    internal int RenderIndex = -1;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Objects that do not move (arena tiles); the host may batch them.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Outline and see-through silhouette, drawn at the quality levels that have outlines.</summary>
    public OutlineMode Outline { get; set; }

    /// <summary>The material shared with other renderers; setting it drops this renderer's own instance.</summary>
    public Material? SharedMaterial
    {
        get => ownMaterial ?? sharedMaterial;
        set { sharedMaterial = value; ownMaterial = null; MarkChanged(); }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial == null)
            {
                ownMaterial = sharedMaterial?.Clone() ?? new Material("Default", ColorRgba.White);
                MarkChanged();
            }
            return ownMaterial;
        }
        set { ownMaterial = value; MarkChanged(); }
    }

    public bool HasOwnMaterial => ownMaterial != null;

    private void MarkChanged()
    {
        if (IsStatic && SceneObject != null) Engine.Render.MarkStaticChanged();
    }
}
