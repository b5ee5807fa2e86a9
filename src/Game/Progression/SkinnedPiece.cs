using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// Marks a piece of a gun (a model part in play, or a shape of its drawn icon in the menu) that wears the gun's skin.
/// It remembers the piece's own look, so choosing another skin, or none, always starts from the original.
/// </summary>
public sealed class SkinnedPiece : Component
{
    /// <summary>A metal piece wears a darker shade of the skin, so the gun keeps its two tones.</summary>
    public bool Metal;
    public Material? OriginalMaterial;
    public ColorRgba OriginalColor;
    private bool captured;

    /// <summary>Gives the piece the skin's look, or its own look back for null.</summary>
    public void Wear(Material? skin)
    {
        var renderer = GetComponent<MeshRenderer>();
        var image = GetComponent<UIImage>();
        if (!captured)
        {
            OriginalMaterial = renderer?.SharedMaterial;
            if (image != null) OriginalColor = image.Color;
            captured = true;
        }
        var look = skin != null && Metal ? GunSkins.Shade(skin) : skin;
        if (renderer != null) renderer.SharedMaterial = look ?? OriginalMaterial;
        if (image != null) image.Color = look != null ? look.Color.WithAlpha(OriginalColor.A) : OriginalColor;
    }
}
