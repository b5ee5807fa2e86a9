using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// The two on-screen sticks of a play scene: the movement stick (floating) over the lower left and the aim
/// stick (its type from the settings) over the lower right. Each catches presses over a wide area; its base is
/// 320 canvas units across (about a sixth of the screen height), easy to grab with a mouse.
/// </summary>
public static class TouchSticks
{
    public const float BaseSize = 320f;
    public const float HandleSize = 140f;
    /// <summary>Distance of a fixed base's centre from its screen corner, in canvas units.</summary>
    public const float CornerInset = 300f;
    /// <summary>Top of the areas that catch the sticks' presses, as a share of the screen height.</summary>
    public const float AreaTop = 0.7f;

    public readonly record struct Sticks(OnScreenStick Movement, OnScreenStick Aim);

    /// <summary>Builds both sticks under a canvas (or any UI parent covering the screen).</summary>
    public static Sticks Build(GameEngine engine, Transform canvas, StickMode aimSceneMode = StickMode.Fixed)
    {
        var movement = OnScreenStick.Create(engine, canvas, "MovementJoystick", StickMode.Floating, Vector2.Zero, BaseSize, HandleSize);
        Place(movement, new Vector2(0f, 0f), new Vector2(0.45f, AreaTop), new Vector2(0f, 0f), new Vector2(CornerInset, CornerInset));

        var aim = OnScreenStick.Create(engine, canvas, "AimJoystick", aimSceneMode, Vector2.Zero, BaseSize, HandleSize);
        Place(aim, new Vector2(0.55f, 0f), new Vector2(1f, AreaTop), new Vector2(1f, 0f), new Vector2(-CornerInset, CornerInset));
        aim.SceneObject.AddComponent<AimStickMode>().joystick = aim;
        Readable(movement);
        Readable(aim);
        return new Sticks(movement, aim);
    }

    /// <summary>A dark base under a bright knob: the stick reads on the light floor tiles as well as on the dark void.</summary>
    private static void Readable(OnScreenStick stick)
    {
        var ring = stick.Background?.SceneObject.GetComponent<UIImage>();
        if (ring != null) ring.Color = new ColorRgba(0.05f, 0.06f, 0.09f, 0.42f);
        var knob = stick.Handle?.SceneObject.GetComponent<UIImage>();
        if (knob != null) knob.Color = new ColorRgba(1f, 1f, 1f, 0.78f);
    }

    private static void Place(OnScreenStick stick, Vector2 areaMin, Vector2 areaMax, Vector2 baseAnchor, Vector2 basePosition)
    {
        var area = stick.GetComponent<RectTransform>()!;
        area.AnchorMin = areaMin;
        area.AnchorMax = areaMax;
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        stick.Background!.Anchor(baseAnchor.X, baseAnchor.Y);
        stick.FixedPosition = basePosition;
    }
}
