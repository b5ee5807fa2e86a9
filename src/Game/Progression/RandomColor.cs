using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// Gives its object a random colour when tapped: a pointer released on it (or its button pressed by keys or pad)
/// sets <see cref="selectorOn"/>, and the next frame paints the object's image or its own material a colour with
/// each channel drawn from 0 to 1.
/// </summary>
public sealed class RandomColor : Component, IPointerUpHandler
{
    public bool selectorOn;

    public void OnPointerUp(PointerEventData eventData) => selectorOn = true;

    /// <summary>The same as a tap (bound to the object's button).</summary>
    public void Tap() => selectorOn = true;

    protected override void Update()
    {
        if (!selectorOn) return;
        var r = Engine.Random;
        var color = new ColorRgba(r.NextSingle(), r.NextSingle(), r.NextSingle(), 1f);
        var image = GetComponent<UIImage>();
        if (image != null) image.Color = color;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Material.Color = color;
        selectorOn = false;
    }
}
