/*
 * Checks what is assembled when the player, its camera rig and the pickups are created, mostly by
 * comparing references: parts that work together must hold the very same object, not an equal one.
 * Stored values such as the crosshair glyph and the chosen character are written through
 * beforeLoad, since they are read while the player is set up. One test also takes the player down
 * again and raises the events it listened to, to show that nothing still answers.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>What the player template puts together, and the rig and pickups the scene gets with it.</summary>
public class PlayerTemplateTests
{
    [Fact]
    public void The_player_carries_its_body_input_components_gun_hold_and_anchors()
    {
        using var w = new PlayerWorld();
        w.Frames(1);
        var root = w.Player.SceneObject;
        Assert.Equal("Ground", root.Tag);
        Assert.Same(root, w.Engine.FindWithTag("Ground"));
        Assert.Equal(RigidbodyConstraints.FreezeRotation, w.Body.Constraints);
        Assert.Same(w.Body, root.GetComponent<Rigidbody>());
        Assert.NotNull(root.GetComponent<CapsuleCollider>());
        Assert.Same(w.Player.contol, root.GetComponent<PlayerControl>());
        Assert.Same(w.Player.gunControl, root.GetComponent<GunControl>());
        Assert.Same(w.Links.MovementStick, w.Player.contol!.joystick);
        Assert.Same(w.Links.AimStick, w.Player.joystick);

        // The player-input component reports the schemes of the collection the player reads.
        var input = root.GetComponent<PlayerInput>()!;
        // Both must share one collection, or the component would report the scheme of actions the
        // player does not read.
        Assert.Same(w.Player.playerControls!.asset, input.Actions);
        Assert.Equal("KBM", input.CurrentControlScheme);
        Assert.True(w.Player.playerControls.Controls.enabled);
        Assert.True(w.Player.Gamepad_control!.Gamepad.enabled);

        var hold = w.Player.gunControl!.weaponHold!;
        Assert.Equal(PlayerTemplate.WeaponHoldName, hold.SceneObject.Name);
        foreach (var name in PlayerTemplate.GunAnchorNames)
        {
            var anchor = root.Transform.Find(name);
            Assert.NotNull(anchor);
            // An anchor only marks a place; a collider on it would add to the shape that physics
            // can hit.
            Assert.Null(anchor!.SceneObject.GetComponent<Collider>());
        }
        // At the start the gun hold sits at the first anchor, so the order of GunAnchorNames
        // matters.
        Assert.Equal(root.Transform.Find(PlayerTemplate.GunAnchorNames[0])!.Position, hold.Position);
        // A set drops duplicates, so equal counts mean unique names. With a repeated name, Find
        // could not tell the two anchors apart.
        Assert.Equal(PlayerTemplate.GunAnchorNames.Count, new HashSet<string>(PlayerTemplate.GunAnchorNames).Count);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void Removing_the_player_drops_its_subscriptions_and_switches_its_actions_off()
    {
        using var w = new PlayerWorld();
        w.Frames(1);
        // Kept in a local because the checks come after the player has been destroyed.
        var controls = w.Player.playerControls!;
        w.Player.TakeDamage(100f);
        w.Frames(1);
        Assert.True(controls.asset.IsDisposed);
        Assert.False(controls.Controls.enabled);
        w.Spawner.NextWave(); // would heal a removed player
        // The wave and the scene load both reach former listeners. A subscription left behind
        // would run on the destroyed player, and the log check at the end would catch the
        // exception.
        w.Engine.Scenes.LoadNow(SceneNames.FScene);
        w.Frames(2);
        Assert.True(w.T.NoExceptionsLogged);
    }

    /// <summary>
    /// Stored index 13 still gives a glyph of its own, while 14 and -1 lie outside the range and
    /// change nothing. With null no key is written, which shows the crosshair's own glyph.
    /// </summary>
    [Theory]
    [InlineData(null, "\u271F")]
    [InlineData(4, "\u2050")]
    [InlineData(11, "\u0F0D")]
    [InlineData(13, "\u2620")]
    [InlineData(14, "\u271F")]   // out of range: the crosshair keeps its own glyph
    [InlineData(-1, "\u271F")]
    public void The_crosshair_shows_the_stored_glyph_and_hides_until_the_player_aims(int? stored, string glyph)
    {
        using var w = new PlayerWorld(beforeLoad: e => { if (stored.HasValue) e.Protected.SetInt(StoreKeys.Aim, stored.Value); });
        w.Frames(1);
        Assert.Equal(glyph, w.Crosshair.GetComponent<Text3D>()!.Text);
        Assert.False(w.Crosshair.ActiveSelf);
        // As a child of the player the crosshair goes when the player is removed.
        Assert.True(w.Crosshair.Transform.IsChildOf(w.Player.Transform));
    }

    [Fact]
    public void The_rig_puts_the_follow_camera_on_the_main_camera_at_the_offset()
    {
        using var w = new PlayerWorld(extra: e => CameraRig.Create(e, PlayerWorld.Start));
        w.Frames(1);
        var camera = w.Engine.Render.MainCamera!;
        var follow = camera.GetComponent<DungeonCamera>()!;
        Assert.NotNull(camera.GetComponent<CameraShake>());
        // Create is handed a start position and no player, so this shows that the camera was
        // linked to the player all the same.
        Assert.Same(w.Player.Transform, follow.target);
        Assert.Equal(CameraRig.DefaultOffset, follow.offset);
        Assert.True(follow.IsActive()); // registered with the dispatcher
    }

    [Fact]
    public void The_pickups_are_tagged_triggers_of_their_own_kind()
    {
        // A bare engine is enough here: pickups can be created without a scene or a player.
        var t = new TestEngine();
        var coin = t.Engine.Instantiate(PickupTemplates.Coin);
        var heart = t.Engine.Instantiate(PickupTemplates.Heart);
        Assert.Equal("Coin", coin.SceneObject.Tag);
        Assert.Equal("Heart", heart.SceneObject.Tag);
        Assert.True(coin.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(heart.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(coin.CoinsToAdd > 0);
        Assert.True(heart.startingHealth > 0f);
        Assert.NotNull(coin.CollectAudio);
        Assert.NotNull(heart.CollectAudio);
        // The lookup by name must return this very template, so the name constant and the resource
        // table have to change together.
        Assert.Same(PickupTemplates.SkillAttack1, GameResources.Load(PlayerG.SkillAttackName));
    }

    /// <summary>
    /// Worn 3 and owned 3 gives the hood. Worn 2 with nothing owned falls back to figure 0, the
    /// same as worn 0, which needs no purchase.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Hair")]
    [InlineData(3, 3, "Hood")]
    [InlineData(2, 0, "Hair")] // worn but not owned (a damaged store): the default figure
    public void The_player_wears_the_figure_of_the_character_chosen_in_the_menu(int worn, int owned, string headgear)
    {
        using var w = new PlayerWorld(beforeLoad: e =>
        {
            e.Protected.SetInt(StoreKeys.PlayerCharacter, worn);
            // Ownership is stored under a key for each character, with the character's own number
            // as the value.
            if (owned > 0) e.Settings.SetInt(StoreKeys.Character(owned), owned);
        });
        w.Frames(1);
        var model = w.Player.Transform.Find("Model")!;
        Assert.NotNull(model.Find(headgear));
        var torso = model.Find("Torso")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The suit colour is checked as well as the headgear, so a figure mixed from two looks
        // fails.
        Assert.Equal(CharacterLooks.For(owned == worn ? worn : 0).Suit, torso.SharedMaterial!.Color);
    }
}
