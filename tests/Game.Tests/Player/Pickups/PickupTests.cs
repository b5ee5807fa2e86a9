/*
 * Drops coins and hearts near or away from the player and checks the balance, health, sound,
 * effect and removal that follow. Most tests run in a PlayerWorld, where Drop places a pickup
 * relative to the player and a few frames let the contact happen. The balance exists twice, as a
 * protected stored value and as the static Coins.Coin, and the tests check that the two agree. The
 * last two tests use a bare TestEngine and reset the static state themselves, which PlayerWorld
 * otherwise does when created and disposed.
 */
using TileArena.Game.Effects;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>Coins and hearts taken by the player; nothing else takes them.</summary>
public class PickupTests
{
    /// <summary>
    /// The offset is added to where the player is now. The component is returned so that a test can
    /// ask later whether the pickup was destroyed.
    /// </summary>
    private static Component Drop(PlayerWorld w, Template template, Vector3 offset)
    {
        var pickup = w.Engine.Instantiate(template, w.Position + offset, Quaternion.Identity);
        return pickup;
    }

    [Fact]
    public void A_coin_adds_its_worth_to_the_stored_balance_and_two_at_once_both_count()
    {
        // Stored before the scene loads, so the components find 10 when they start.
        using var w = new PlayerWorld(beforeLoad: e => e.Protected.SetInt(StoreKeys.GoAwayCheater, 10));
        w.Frames(5);

        var first = Drop(w, PickupTemplates.Coin, new Vector3(0.3f, 0f, 0f));
        w.Frames(2);
        Assert.Equal(10 + PickupTemplates.CoinWorth, w.Engine.Protected.GetInt(StoreKeys.GoAwayCheater));
        Assert.Equal(10 + PickupTemplates.CoinWorth, (int)Coins.Coin);
        Assert.True(first.IsDestroyed);

        // Something else spent coins meanwhile: the pickup adds to what is stored now.
        CoinWallet.Add(w.Engine.Protected, -3);
        var a = Drop(w, PickupTemplates.Coin, new Vector3(-0.2f, 0f, 0.2f));
        var b = Drop(w, PickupTemplates.Coin, new Vector3(0.2f, 0f, -0.2f));
        w.Frames(2);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        // With a worth of 5 the balance runs 10, 15, then 12 after the spending, then 22. Two
        // coins taken together must not both start from 12, which would lose one.
        Assert.Equal(12 + 2 * PickupTemplates.CoinWorth, w.Engine.Protected.GetInt(StoreKeys.GoAwayCheater));
        Assert.Equal(3, w.Rec.Played.FindAll(v => v.Clip == SoundBank.Shared.Clip(SoundNames.Coin)).Count);
        Assert.Equal(10f, w.Player.health);
    }

    [Fact]
    public void The_player_shows_the_coin_effect_where_it_stands_and_the_effect_ends_itself()
    {
        using var w = new PlayerWorld();
        w.Frames(5);
        Drop(w, PickupTemplates.Coin, Vector3.Zero);
        w.Frames(2);
        var effect = w.Engine.Find(PickupTemplates.SkillAttackName);
        Assert.NotNull(effect);
        // Height is left out of the distance, so the effect may float above the floor or sit at
        // the player's feet.
        Assert.True(Vector3.Distance(Flat(effect!.Transform.Position), Flat(w.Position)) < 0.2f);
        Assert.NotNull(effect.GetComponent<ParticleEffect>());
        w.Seconds(1f);
        Assert.True(effect.IsDestroyed);
    }

    /// <summary>
    /// Health starts at 10 and goes to 11, then 13: there is no cap at the starting value, and two
    /// hearts taken together count separately.
    /// </summary>
    [Fact]
    public void A_heart_gives_one_health_even_at_full_health_and_removes_itself()
    {
        using var w = new PlayerWorld();
        w.Frames(5);
        var one = Drop(w, PickupTemplates.Heart, new Vector3(0f, 0f, 0.3f));
        w.Frames(2);
        Assert.Equal(11f, w.Player.health);
        Assert.True(one.IsDestroyed);

        var a = Drop(w, PickupTemplates.Heart, new Vector3(0.3f, 0f, 0f));
        var b = Drop(w, PickupTemplates.Heart, new Vector3(-0.3f, 0f, 0f));
        w.Frames(2);
        Assert.Equal(13f, w.Player.health);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Null(w.Engine.Find(PickupTemplates.SkillAttackName)); // hearts show no coin effect
    }

    [Fact]
    public void Pickups_ignore_everything_but_the_player()
    {
        using var w = new PlayerWorld(beforeLoad: e => e.Protected.SetInt(StoreKeys.GoAwayCheater, 4));
        w.Frames(2);
        var crate = w.Engine.CreateObject("Crate");
        crate.Tag = "Enemy";
        crate.Transform.Position = new Vector3(6f, 1f, 6f);
        // Without gravity the crate stays at height 1 over the pickups. All three stand about 8.5
        // units from the player, so the player cannot be the one who takes them.
        crate.AddComponent<Rigidbody>().UseGravity = false;
        crate.AddComponent<SphereCollider>().Radius = 0.4f;
        var coin = Drop(w, PickupTemplates.Coin, new Vector3(6f, 0f, 6f));
        var heart = Drop(w, PickupTemplates.Heart, new Vector3(6f, 0f, 6.3f));
        w.Frames(5);

        Assert.False(coin.IsDestroyed);
        Assert.False(heart.IsDestroyed);
        Assert.Equal(4, w.Engine.Protected.GetInt(StoreKeys.GoAwayCheater));
        Assert.Equal(10f, w.Player.health);
    }

    [Fact]
    public void A_bullet_can_burst_a_heart_but_a_coin_is_not_something_to_damage()
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        var heart = (Hearts)Drop(w, PickupTemplates.Heart, new Vector3(6f, 0f, 6f));
        var coin = Drop(w, PickupTemplates.Coin, new Vector3(-6f, 0f, 6f));
        w.Frames(1);
        // Damage is dealt through IDamageable, so a coin without that component offers a bullet
        // nothing to hit.
        Assert.Null(coin.GetComponent<IDamageable>());
        heart.TakeHit(1f, heart.Transform.Position, Vector3.UnitZ);
        w.Frames(1);
        Assert.True(heart.IsDestroyed);
    }

    /// <summary>
    /// Uses frames of 0.05 seconds to look on both sides of the 1.5 second refresh: at 1.4 the old
    /// text still stands, and at 1.6 the new balance shows.
    /// </summary>
    [Fact]
    public void A_balance_display_shows_the_balance_every_one_and_a_half_game_seconds()
    {
        var t = new TestEngine(0.03f) { FrameTime = 0.05f };
        // Coins.Coin is static and outlives an engine, so it is reset here and again at the end to
        // keep values from leaking between tests.
        GameStatics.ResetAll();
        Coins.Coin = 7; // nothing stored yet: the balance in memory stays
        var display = t.Engine.CreateObject("Coins Display");
        var text = display.AddComponent<UIText>();
        var coins = display.AddComponent<Coins>();
        coins.CoinTexts = text;
        t.Frames(1);
        Assert.Equal("7", text.Text);

        Coins.Coin = 42;
        t.Seconds(1.4f);
        Assert.Equal("7", text.Text);
        t.Seconds(0.2f);
        Assert.Equal("42", text.Text);

        Coins.Coin = 43;
        // With the time scale at zero, five further seconds bring no refresh, so the interval runs
        // on game time and a paused game keeps the old text.
        t.Engine.Time.TimeScale = 0f;
        t.Seconds(5f);
        Assert.Equal("42", text.Text);
        GameStatics.ResetAll();
    }

    [Fact]
    public void A_stored_balance_replaces_the_one_in_memory_when_a_coin_component_starts()
    {
        var t = new TestEngine();
        GameStatics.ResetAll();
        Coins.Coin = 7;
        // Storage and memory disagree on purpose, 120 against 7, so the value after the first
        // frame tells which one won.
        t.Engine.Protected.SetInt(StoreKeys.GoAwayCheater, 120);
        t.Engine.CreateObject("Display").AddComponent<Coins>();
        t.Frames(1);
        Assert.Equal(120, (int)Coins.Coin);
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Drops the height so that positions are compared on the floor plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
