using TileArena.Engine;

namespace TileArena.Game.Hud;

/// <summary>
/// A glow along the four screen edges that fades towards the middle: bands of growing width stacked on each edge,
/// each faint, so together they shade from strong at the edge to nothing. Colour and strength are set each frame
/// by its owner; at zero strength it is switched off and costs nothing to draw.
/// </summary>
public sealed class ScreenVignette : Component
{
    /// <summary>Widths of the stacked bands, in canvas units, and the share of the strength each adds.</summary>
    public static readonly float[] BandWidths = { 14f, 32f, 55f, 82f, 115f, 155f, 200f, 250f };
    private static readonly float[] BandAlpha = { 0.2f, 0.16f, 0.13f, 0.11f, 0.09f, 0.07f, 0.05f, 0.04f };

    public readonly List<UIImage> Bands = new(32);
    private ColorRgba colour = ColorRgba.Red;
    private float strength = -1f;

    public float Strength => strength < 0f ? 0f : strength;

    /// <summary>Builds the bands under <paramref name="parent"/> (a stretched rectangle) and returns the vignette.</summary>
    public static ScreenVignette Create(GameEngine engine, Transform parent, string name)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        var v = obj.AddComponent<ScreenVignette>();
        for (int i = 0; i < BandWidths.Length; i++)
        {
            float w = BandWidths[i];
            v.Band(engine, obj.Transform, 0f, 0f, 1f, 0f, 0f, w, 0.5f, 0f); // bottom
            v.Band(engine, obj.Transform, 0f, 1f, 1f, 1f, 0f, w, 0.5f, 1f); // top
            v.Band(engine, obj.Transform, 0f, 0f, 0f, 1f, w, 0f, 0f, 0.5f); // left
            v.Band(engine, obj.Transform, 1f, 0f, 1f, 1f, w, 0f, 1f, 0.5f); // right
        }
        v.Set(ColorRgba.Red, 0f);
        return v;
    }

    private void Band(GameEngine engine, Transform parent, float ax0, float ay0, float ax1, float ay1, float w, float h, float px, float py)
    {
        var obj = engine.CreateObject("Band", parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new System.Numerics.Vector2(ax0, ay0);
        rect.AnchorMax = new System.Numerics.Vector2(ax1, ay1);
        rect.Pivot = new System.Numerics.Vector2(px, py);
        rect.SizeDelta = new System.Numerics.Vector2(w, h);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        var image = obj.AddComponent<UIImage>();
        image.RaycastTarget = false;
        Bands.Add(image);
    }

    /// <summary>Shows the glow in <paramref name="c"/> at <paramref name="amount"/> (0 to 1).</summary>
    public void Set(ColorRgba c, float amount)
    {
        amount = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        if (amount == strength && c == colour) return;
        strength = amount;
        colour = c;
        bool on = amount > 0.001f;
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
        if (!on) return;
        for (int i = 0; i < Bands.Count; i++)
            Bands[i].Color = new ColorRgba(c.R, c.G, c.B, c.A * amount * BandAlpha[i / 4]);
    }
}
