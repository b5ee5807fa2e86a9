using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Arena;

namespace TileArena.Game.Hud;

/// <summary>
/// Tells the player what happens to them: a red glow along the screen edges that flares when they lose health and
/// fades in a moment, a short camera shake with it (only when the "shakeState" setting has shakes on), and an
/// amber glow that pulses while they stand at the arena's unfenced edge.
/// </summary>
public sealed class DamageFeedback : Component
{
    /// <summary>Seconds (real time, so slow motion does not drag it out) the red glow takes to fade.</summary>
    public const float FadeTime = 0.45f;
    public static readonly ColorRgba HurtColour = new(0.9f, 0.05f, 0.05f, 1f);
    public static readonly ColorRgba EdgeColour = new(1f, 0.62f, 0.1f, 1f);
    /// <summary>The hurt glow's colour in this scene (the colour-vision palette may change it).</summary>
    public ColorRgba hurtColour = HurtColour;

    public ScreenVignette? Hurt;
    public ScreenVignette? Edge;
    public ShakePreset? HurtShake;
    public LivingEntity? Player;
    public ArenaEdge? ArenaEdge;

    private float lastHealth = float.NaN;
    private float hurt;
    private int shakeState;

    /// <summary>Strength of the red glow now (0 to 1).</summary>
    public float HurtLevel => hurt;
    public int HurtCount { get; private set; }
    /// <summary>Shakes started for hurts (none while shakes are off).</summary>
    public int ShakesStarted { get; private set; }

    protected override void Start()
    {
        shakeState = Protected.GetInt(StoreKeys.ShakeState, 0);
        Player ??= Engine.FindWithTag(Tags.Player)?.GetComponent<LivingEntity>();
        ArenaEdge ??= Engine.FindObjectOfType<ArenaEdge>();
    }

    protected override void LateUpdate()
    {
        var p = Player;
        if (p != null && !p.IsDestroyed)
        {
            float h = p.health;
            if (h < lastHealth && !p.IsDead) OnHurt(lastHealth - h, p.startingHealth);
            lastHealth = h;
        }
        hurt = MathF.Max(0f, hurt - Time.UnscaledDeltaTime / FadeTime);
        Hurt?.Set(hurtColour, hurt);

        float edge = ArenaEdge != null && !ArenaEdge.IsDestroyed ? ArenaEdge.Warning : 0f;
        float pulse = 0.75f + 0.25f * MathF.Sin(Time.UnscaledTime * 9f);
        Edge?.Set(EdgeColour, edge * pulse * 0.7f);
    }

    private void OnHurt(float amount, float starting)
    {
        HurtCount++;
        // A bigger bite flares brighter; even a small one shows.
        float share = starting > 0f ? amount / starting : 1f;
        hurt = MathF.Min(1f, MathF.Max(hurt, 0.55f + share * 1.5f));
        if (shakeState == 1 && HurtShake != null)
        {
            Engine.Shakes.Shake(HurtShake, 0.8f);
            ShakesStarted++;
        }
    }
}
