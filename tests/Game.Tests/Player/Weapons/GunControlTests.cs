/*
 * Checks how the player's gun component chooses, places, swaps and drives the carried gun, and how
 * the animator, the aiming stick and the crosshair behave around it. Most tests of the component
 * go through Player, which writes the stored selection, builds a player with its anchors and runs
 * one frame, so the gun is in hand before anything is asserted. The selection lives in the
 * engine's protected settings and has to be written before the component starts. Two tests load
 * the full player scene instead and drive the same component through simulated input.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Weapons;

public class GunControlTests
{
    /// <summary>
    /// Builds a player already carrying a gun. A null stored value leaves the settings key unset,
    /// which is a different case from a stored 0.
    /// </summary>
    private static (WeaponWorld W, GunControl Control) Player(int? stored = null, Template<Gun>? starting = null)
    {
        var w = new WeaponWorld();
        if (stored is int s) w.Engine.Protected.SetInt(GunControl.WeaponSelectedKey, s);
        var player = w.Player(new Vector3(0f, 1.025f, 0f)).SceneObject;
        // The turn makes an anchor's world position differ from its plain offset, so mixing up
        // local and world space shows in the position checks.
        player.Transform.Rotation = MathX.Yaw(30f);
        var control = GunTemplates.AddGunControl(w.Engine, player);
        control.startingGun = starting;
        // The gun is equipped by the end of this first frame; callers rely on that when they read
        // equippedGun without a null check.
        w.Frames(1);
        return (w, control);
    }

    private static Vector3 AnchorWorld(GunControl c, int index) => c.Anchor(index)!.Position;

    [Theory]
    [InlineData(null, GunTemplates.Pistol)]
    [InlineData(0, GunTemplates.Pistol)]
    [InlineData(1, GunTemplates.Magnum357)]
    [InlineData(3, GunTemplates.Remington870)]
    [InlineData(5, GunTemplates.BarrettM107)]
    [InlineData(6, GunTemplates.Rpd)]
    public void The_stored_selection_is_carried_at_its_own_hold_anchor(int? stored, int expected)
    {
        var (w, control) = Player(stored);
        var gun = control.equippedGun!;
        Assert.Equal(GameContent.Shared(w.Engine.Log).Guns[expected].Name, gun.Name);
        Assert.Equal(expected, control.SaveGun);
        Assert.Same(control.weaponHold, gun.Transform.Parent);
        Assert.True(Vector3.Distance(AnchorWorld(control, expected), control.weaponHold!.Position) < 1e-4f);
        // Looser than the check above: the hold must match its anchor to 0.0001, while the gun may
        // sit up to 0.05 away from the hold it is parented to.
        Assert.True(Vector3.Distance(control.weaponHold.Position, gun.Transform.Position) < 0.05f);
        Assert.Equal(control.weaponHold.Position.Y, control.GunHeight);
        // Bullets fly on after a hit when an object with this tag exists, so the carried Barrett
        // has to bear it.
        if (expected == GunTemplates.BarrettM107) Assert.Equal(gun.SceneObject, w.Engine.FindWithTag(Projectile.BarrettTag));
        if (expected == GunTemplates.Pistol) Assert.Equal(gun.SceneObject, w.Engine.FindWithTag(GunTemplates.PistolTag));
        // Counts the guns in the whole world, so one left over from an earlier equip would fail
        // here.
        Assert.Single(w.Live<Gun>());
    }

    [Fact]
    public void A_starting_gun_is_replaced_in_the_same_frame_by_the_stored_selection()
    {
        var (w, control) = Player(stored: 2, starting: GunTemplates.Get(new Log(), GunTemplates.Rpd));
        Assert.Equal("Kriss Vector", control.equippedGun!.Name);
        // Comparing the full list of live guns, not just equippedGun, shows that the starting gun
        // is already gone after the single frame run by Player.
        Assert.Equal(new[] { "Kriss Vector" }, w.Live<Gun>().Select(g => g.Name));
    }

    [Fact]
    public void A_selection_that_is_no_gun_falls_back_to_the_pistol_with_one_log_line()
    {
        // The component holds seven guns, so 9 points past the end of the list.
        var (w, control) = Player(stored: 9);
        Assert.Equal("Pistol", control.equippedGun!.Name);
        Assert.Single(w.T.LogSink.Lines, l => l.Message.Contains("weapon selection 9"));
    }

    [Fact]
    public void Equipping_during_play_stores_the_choice_but_the_hold_keeps_the_first_guns_place_and_turn()
    {
        var (w, control) = Player(stored: 0);
        var pistol = control.equippedGun!;
        var holdBefore = control.weaponHold!.Position;
        control.EquipGun(3);
        // The choice is written by EquipGun itself, before another frame runs.
        Assert.Equal(3, w.Engine.Protected.GetInt(GunControl.WeaponSelectedKey));
        Assert.Equal("Remington 870", control.equippedGun!.Name);
        // SaveGun stays at the index carried from the start while the stored key moves to 3, so
        // the two must not be used for one another.
        Assert.Equal(0, control.SaveGun);
        // The old gun is checked for destruction only after a frame; right after EquipGun it may
        // still exist.
        w.Frames(1);
        Assert.True(pistol.IsDestroyed);
        Assert.True(Vector3.Distance(holdBefore, control.weaponHold.Position) < 1e-4f);
        // The per-frame turn still follows the pistol's anchor.
        control.Anchor(GunTemplates.Pistol)!.LocalRotation = MathX.Yaw(20f);
        // Called directly, so the anchor's new turn is taken over without running a frame. A dot
        // product near 1 means the two rotations agree.
        control.TakeGunHoldRotation();
        Assert.True(Quaternion.Dot(control.weaponHold.Rotation, control.Anchor(GunTemplates.Pistol)!.Rotation) > 0.9999f);
        // 12 is past the last gun, and the call has to leave the stored 3 untouched.
        control.EquipGun(12);
        Assert.Equal(3, w.Engine.Protected.GetInt(GunControl.WeaponSelectedKey));
    }

    [Fact]
    public void Trigger_and_reload_reach_the_carried_gun_and_are_ignored_without_one()
    {
        var (w, control) = Player(stored: 2);
        var gun = control.equippedGun!;
        // Each pass waits 0.06 s, longer than this gun's fire interval, so ten holds give ten
        // shots.
        for (int i = 0; i < 10; i++) { control.OnTriggerHold(); w.Seconds(0.06f); }
        Assert.Equal(10, gun.ShotsFired);
        control.OnTriggerRelease();
        Assert.True(gun.triggerReleasedSinceLastShot);
        // Ten shots have left the magazine partly used, which matters because a full one refuses
        // to reload.
        control.Reload();
        Assert.True(gun.isReloading);

        var bare = new WeaponWorld();
        // This component gets no anchors and no guns, so its first frame has nothing to equip. The
        // three calls below must then simply return; the log check catches an exception that the
        // engine caught and logged.
        var empty = bare.Engine.CreateObject("Nobody").AddComponent<GunControl>();
        bare.Frames(1);
        empty.OnTriggerHold();
        empty.OnTriggerRelease();
        empty.Reload();
        Assert.Null(empty.equippedGun);
        Assert.True(bare.T.NoExceptionsLogged);
    }

    [Theory]
    [InlineData(GunTemplates.Pistol, AnimationWork.OneHandParameter)]
    [InlineData(GunTemplates.M4A1, AnimationWork.TwoHandParameter)]
    [InlineData(GunTemplates.BarrettM107, AnimationWork.TwoHandParameter)]
    public void The_pistol_runs_one_handed_other_guns_two_handed_and_standing_clears_both(int gun, string parameter)
    {
        Animator animator = null!;
        AnimationWork work = null!;
        // The player template carries the animator and its driver, wired to the player's movement stick.
        using var w = new PlayerGTests.PlayerWorld(beforeLoad: e => e.Protected.SetInt(GunControl.WeaponSelectedKey, gun), extra: e =>
        {
            // Runs while the scene is being built, when the player already exists; the locals are
            // filled here for use after the constructor returns.
            var player = e.FindObjectOfType<PlayerG>()!;
            animator = player.GetComponent<Animator>()!;
            work = player.GetComponent<AnimationWork>()!;
        });
        w.Seconds(0.35f); // the pistol is looked for 0.3 s after start
        Assert.Equal(gun == GunTemplates.Pistol, work.gunPistol != null);
        string other = parameter == AnimationWork.OneHandParameter ? AnimationWork.TwoHandParameter : AnimationWork.OneHandParameter;

        // Keyboard or gamepad running (touch stick at rest).
        w.Player.IsPlayerRun = true;
        w.Frames(1);
        Assert.True(animator.GetBool(parameter));
        Assert.False(animator.GetBool(other));
        w.Player.IsPlayerRun = false;
        // One frame lets the changed run flag reach the animator. Both parameters have to drop,
        // not only the one that was set.
        w.Frames(1);
        Assert.False(animator.GetBool(AnimationWork.OneHandParameter));
        Assert.False(animator.GetBool(AnimationWork.TwoHandParameter));

        // The touch movement stick (a floating one: pressed, then dragged) off both axes.
        var press = new Vector2(400f, 700f);
        w.Input.MousePosition = press;
        w.Input.SetMouseButton(MouseButton.Left, true);
        w.Frames(1);
        // The drag goes from (400, 700) to (700, 400), which gives both axes a value.
        w.Input.MousePosition = press + new Vector2(300f, -300f);
        w.Frames(1);
        // Guards the set-up: with either axis at zero, the animator checks below would not test
        // the intended case.
        Assert.True(w.Links.MovementStick!.Horizontal != 0f && w.Links.MovementStick.Vertical != 0f);
        Assert.True(animator.GetBool(parameter));
        Assert.False(animator.GetBool(other));
        // The hold keeps turning with the anchor of the gun carried from the start.
        Assert.True(Quaternion.Dot(w.Player.GetComponent<GunControl>()!.weaponHold!.Rotation,
            w.Player.GetComponent<GunControl>()!.Anchor(gun)!.Rotation) > 0.9999f);
        w.ReleaseMouse();
        w.Frames(1);
        Assert.False(animator.GetBool(parameter));
    }

    // The movement stick of the scene being built (the player's links are filled in by then).
    private static OnScreenStick? MovementStick(GameEngine e) => e.FindObjectOfType<PlayerG>()!.GetComponent<PlayerControl>()!.joystick;

    [Fact]
    public void The_real_player_aims_with_its_stick_and_its_armed_gun_fires_at_what_it_aims_at()
    {
        Target? target = null;
        using var w = new PlayerGTests.PlayerWorld(beforeLoad: e => e.Protected.SetInt(GunControl.WeaponSelectedKey, GunTemplates.M4A1),
            extra: e =>
            {
                WeaponLayers.Register(e.Physics);
                e.CreateObject("Shot Pool").AddComponent<ShotPool>();
                GunTemplates.Arm(e.FindObjectOfType<GunControl>()!);
                var obj = e.CreateObject("Target");
                obj.Tag = "Enemy";
                obj.Layer = WeaponLayers.Enemy;
                obj.Transform.Position = new Vector3(0f, 1.2f, 8f);
                target = obj.AddComponent<Target>();
                target.startingHealth = 1000f;
                // The box is 6 wide and centred 8 units ahead, enough for the slanted aim: 0.05
                // sideways for 1 forward is about 0.4 at that distance.
                obj.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.5f);
            });
        w.Frames(1);
        var control = w.Player.GetComponent<GunControl>()!;
        Assert.Equal("M4A1", control.equippedGun!.Name);
        // Held up the stick, a little to the right: the player faces the target and the trigger is held.
        for (int i = 0; i < 30; i++) w.Aim(new Vector2(0.05f, 1f));
        Assert.Equal(3, control.equippedGun.ShotsFired); // a burst of three, then the hold waits for a release
        // Letting the stick go releases the trigger, which refills the burst, so the second hold
        // can add three more shots.
        w.ReleaseMouse();
        for (int i = 0; i < 30; i++) w.Aim(new Vector2(0.05f, 1f));
        Assert.Equal(6, control.equippedGun.ShotsFired);
        // Gives the last bullets time to cover the distance before the hits are counted.
        w.Seconds(0.5f);
        Assert.Equal(6, target!.Hits.Count);
        // Six shots from a magazine of 30 leave 24.
        Assert.Equal("24/30", w.Engine.Settings.GetString(Gun.HowProjectileKey));
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void Arming_finds_the_anchors_by_name_and_names_a_missing_one()
    {
        var w = new WeaponWorld();
        var player = w.Engine.CreateObject("Player");
        // Builds each anchor but one, so that exactly one lookup by name fails.
        for (int i = 0; i < GunTemplates.Count; i++)
            if (i != GunTemplates.Rpd) w.Engine.CreateObject(GunTemplates.AnchorNames[i], player.Transform);
        var control = GunTemplates.Arm(player.AddComponent<GunControl>());
        // The list of guns stays complete although an anchor is missing; the gap shows as a null
        // anchor and one log line.
        Assert.Equal(7, control.allGuns.Count);
        Assert.Same(player.Transform.Find("weaponHoldM108"), control.weaponHoldM108);
        Assert.Null(control.weaponHoldRPD);
        Assert.Single(w.T.LogSink.Lines, l => l.Message.Contains("weaponHoldRPD"));
    }

    [Fact]
    public void The_crosshair_turns_a_full_circle_in_nine_seconds()
    {
        var w = new WeaponWorld();
        var crosshair = w.Engine.CreateObject("Crosshair").AddComponent<Crosshairs>();
        // Nine seconds a circle is 40 degrees a second, so 4.5 s is a half turn and right points
        // to -X. The limit of 0.999 leaves about 2.5 degrees of play, more than the 0.67 degrees
        // of one frame.
        w.Seconds(4.5f);
        Assert.True(MathF.Abs(Vector3.Dot(crosshair.Transform.Right, -Vector3.UnitX)) > 0.999f);
        w.Seconds(4.5f);
        Assert.True(Vector3.Dot(crosshair.Transform.Right, Vector3.UnitX) > 0.999f);
        // Forward must not move, since the turn is about the crosshair's own forward axis.
        Assert.True(Vector3.Dot(crosshair.Transform.Forward, Vector3.UnitZ) > 0.9999f);
    }
}
