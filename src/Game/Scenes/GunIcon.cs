using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes;

/// <summary>
/// A gun drawn from side-on shapes (muzzle to the right) for the shop cards, the skin page and the adverts. The icon's
/// first child, "Pieces", is the skinned part: frame, grips and stock wear the skin, barrel and slide a darker
/// shade of it.
/// </summary>
public static class GunIcon
{
    private enum Tone { Body, Metal, Accent }

    private readonly record struct Shape(float X, float Y, float W, float H, Tone Tone, float Round = 0.15f);

    private static readonly ColorRgba BodyColor = new(0.16f, 0.17f, 0.2f);
    private static readonly ColorRgba MetalColor = new(0.55f, 0.57f, 0.62f);
    private static readonly ColorRgba WoodColor = new(0.55f, 0.34f, 0.16f);
    private static readonly ColorRgba TanColor = new(0.7f, 0.6f, 0.42f);
    private static readonly ColorRgba OliveColor = new(0.36f, 0.4f, 0.26f);
    private static readonly ColorRgba GlassColor = new(0.35f, 0.75f, 1f);

    // Shapes in fractions of the icon's rectangle, (0,0) lower left.
    private static readonly Shape[][] Shapes =
    [
        // Pistol
        [new(0.22f, 0.55f, 0.62f, 0.2f, Tone.Metal), new(0.24f, 0.42f, 0.56f, 0.14f, Tone.Body), new(0.24f, 0.08f, 0.16f, 0.4f, Tone.Body, 0.3f)],
        // Magnum 357
        [new(0.42f, 0.56f, 0.5f, 0.12f, Tone.Metal, 0.4f), new(0.3f, 0.46f, 0.18f, 0.24f, Tone.Metal, 0.4f), new(0.2f, 0.44f, 0.16f, 0.24f, Tone.Metal),
         new(0.14f, 0.06f, 0.14f, 0.42f, Tone.Body, 0.35f)],
        // Kriss Vector
        [new(0.2f, 0.42f, 0.52f, 0.3f, Tone.Body), new(0.72f, 0.52f, 0.18f, 0.12f, Tone.Metal), new(0.02f, 0.48f, 0.2f, 0.16f, Tone.Body),
         new(0.3f, 0.12f, 0.1f, 0.32f, Tone.Body, 0.3f), new(0.48f, 0.04f, 0.1f, 0.4f, Tone.Accent)],
        // Remington 870
        [new(0.32f, 0.58f, 0.66f, 0.08f, Tone.Metal, 0.4f), new(0.38f, 0.46f, 0.5f, 0.1f, Tone.Metal, 0.4f), new(0.42f, 0.4f, 0.2f, 0.12f, Tone.Body),
         new(0.2f, 0.44f, 0.16f, 0.22f, Tone.Metal), new(0.0f, 0.36f, 0.22f, 0.22f, Tone.Body, 0.2f)],
        // M4A1
        [new(0.26f, 0.46f, 0.3f, 0.22f, Tone.Body), new(0.56f, 0.52f, 0.42f, 0.08f, Tone.Metal, 0.4f), new(0.56f, 0.46f, 0.2f, 0.18f, Tone.Accent),
         new(0.38f, 0.14f, 0.08f, 0.34f, Tone.Body), new(0.28f, 0.16f, 0.08f, 0.3f, Tone.Body, 0.3f), new(0.02f, 0.44f, 0.24f, 0.18f, Tone.Accent),
         new(0.3f, 0.68f, 0.14f, 0.06f, Tone.Body)],
        // Barrett M107
        [new(0.2f, 0.46f, 0.42f, 0.22f, Tone.Body), new(0.62f, 0.52f, 0.34f, 0.08f, Tone.Metal, 0.4f), new(0.94f, 0.49f, 0.05f, 0.14f, Tone.Metal),
         new(0.3f, 0.72f, 0.22f, 0.1f, Tone.Body, 0.4f), new(0.52f, 0.73f, 0.02f, 0.08f, Tone.Accent), new(0.28f, 0.16f, 0.08f, 0.32f, Tone.Body, 0.3f),
         new(0.0f, 0.42f, 0.2f, 0.22f, Tone.Body), new(0.7f, 0.2f, 0.03f, 0.32f, Tone.Metal)],
        // RPD
        [new(0.26f, 0.48f, 0.3f, 0.2f, Tone.Metal), new(0.56f, 0.54f, 0.42f, 0.07f, Tone.Metal, 0.4f), new(0.5f, 0.46f, 0.2f, 0.12f, Tone.Body),
         new(0.32f, 0.16f, 0.2f, 0.3f, Tone.Metal, 0.5f), new(0.24f, 0.2f, 0.07f, 0.28f, Tone.Body, 0.3f), new(0.0f, 0.4f, 0.26f, 0.22f, Tone.Body, 0.2f)],
    ];

    // Each gun's own body colour (as its model in play).
    private static readonly ColorRgba[] OwnBody = [BodyColor, WoodColor, BodyColor, WoodColor, BodyColor, OliveColor, WoodColor];
    private static readonly ColorRgba[] OwnAccent = [BodyColor, WoodColor, TanColor, WoodColor, TanColor, GlassColor, WoodColor];

    /// <summary>
    /// Builds the icon of player gun <paramref name="gunIndex"/> (0 Pistol … 6 RPD) filling <paramref name="parent"/>
    /// inside the given margins; returns the icon's root, whose first child is the skinned part.
    /// </summary>
    public static RectTransform Build(GameEngine e, Transform parent, int gunIndex, float margin = 8f)
    {
        var root = UiParts.Fill(e, parent, "Gun Icon", margin, margin, margin, margin);
        var pieces = UiParts.Fill(e, root.Transform, "Pieces");
        if ((uint)gunIndex >= (uint)Shapes.Length) return root;
        foreach (var s in Shapes[gunIndex])
        {
            var obj = e.CreateObject("Piece", pieces.Transform);
            var rt = obj.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(s.X, s.Y);
            rt.AnchorMax = new Vector2(s.X + s.W, s.Y + s.H);
            rt.SizeDelta = Vector2.Zero;
            var color = s.Tone switch { Tone.Metal => MetalColor, Tone.Accent => OwnAccent[gunIndex], _ => OwnBody[gunIndex] };
            UiParts.Image(rt, color, s.Round);
            // The scope glass stays glass; everything else takes the skin.
            if (color != GlassColor) obj.AddComponent<SkinnedPiece>().Metal = s.Tone == Tone.Metal;
        }
        return root;
    }
}
