using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Player;

/// <summary>
/// Drives the player's animation controller each frame (a dispatcher system): keeps the gun hold turned to its anchor
/// and sets the running parameters, "IsOneHandGun" while running with the pistol and "IsRun2" while running with any
/// other gun. Setting one never clears the other; both are cleared together only when the player stands.
/// </summary>
public sealed class AnimationWork : VeskCache, IVeskRun
{
    public const string OneHandParameter = "IsOneHandGun";
    public const string TwoHandParameter = "IsRun2";
    public const string PistolTag = Tags.Glock;
    public const float FindGunsDelay = 0.3f;

    public GunControl? gunControl;
    public PlayerG? playerG;
    /// <summary>The movement stick.</summary>
    public OnScreenStick? joystick;

    public Animator? animator;
    public SceneObject? gunPistol;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        Invoke(nameof(FindGuns), FindGunsDelay);
    }

    private void FindGuns() => gunPistol = Engine.FindWithTag(PistolTag);

    public void Run()
    {
        gunControl?.TakeGunHoldRotation();
        if (animator == null) return;
        float h = joystick != null ? joystick.Horizontal : 0f;
        float v = joystick != null ? joystick.Vertical : 0f;
        if (h != 0f && v != 0f)
        {
            SetRunning();
            return;
        }
        if (playerG != null && !playerG.IsDestroyed && playerG.IsPlayerRun)
        {
            SetRunning();
            return;
        }
        animator.SetBool(OneHandParameter, false);
        animator.SetBool(TwoHandParameter, false);
    }

    private void SetRunning()
    {
        bool pistol = gunPistol != null && !gunPistol.IsDestroyed;
        animator!.SetBool(pistol ? OneHandParameter : TwoHandParameter, true);
    }
}
