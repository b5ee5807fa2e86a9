using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// The flash at a gun's muzzle: every shot shows <see cref="flashHolder"/> with one of the flash images, picked at
/// random and given to every flash renderer, and hides it again <see cref="flashTime"/> seconds of game time later.
/// The images are unlit materials over flat primitives.
/// </summary>
public sealed class MuzzleFlash : Component
{
    public SceneObject? flashHolder;
    /// <summary>The flash images to choose from.</summary>
    public readonly List<Material> flashSprites = new(4);
    /// <summary>Every renderer of the flash; all show the chosen image.</summary>
    public readonly List<MeshRenderer> spriteRenderers = new(4);
    /// <summary>Seconds a flash stays visible.</summary>
    public float flashTime = 0.05f;

    /// <summary>Image chosen by the last activation (-1 before the first).</summary>
    public int LastSprite { get; private set; } = -1;

    // Hidden from creation on (a template sets the holder before that) and again before the first frame.
    protected override void Awake()
    {
        flashHolder?.SetActive(false);
        PrepareInvoke(nameof(Deactivate));
    }

    protected override void Start()
    {
        if (LastSprite < 0) flashHolder?.SetActive(false);
    }

    public void Activate()
    {
        flashHolder?.SetActive(true);
        if (flashSprites.Count > 0)
        {
            LastSprite = Engine.Random.Next(0, flashSprites.Count);
            var sprite = flashSprites[LastSprite];
            for (int i = 0; i < spriteRenderers.Count; i++) spriteRenderers[i].SharedMaterial = sprite;
        }
        // Every flash schedules its own hide: with shots faster than the flash, an earlier hide ends a later flash early.
        Invoke(nameof(Deactivate), flashTime);
    }

    public void Deactivate() => flashHolder?.SetActive(false);
}
