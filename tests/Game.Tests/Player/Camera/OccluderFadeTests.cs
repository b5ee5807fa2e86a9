using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>Blocks between the camera and the player fade out of the way and come back.</summary>
public class OccluderFadeTests
{
    private static MeshRenderer Block(GameEngine e, Vector3 position, string tag = Tags.Tiles, float height = 3f)
    {
        var obj = e.CreateObject("Obstacle");
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(1.4f, height, 1.4f);
        obj.AddComponent<BoxCollider>();
        var r = obj.AddComponent<MeshRenderer>();
        r.IsStatic = true;
        r.Material.Color = new ColorRgba(0.4f, 0.6f, 0.8f);
        return r;
    }

    [Fact]
    public void A_block_in_the_way_fades_leaves_the_static_batch_and_comes_back_whole_when_the_player_moves_on()
    {
        GameStatics.ResetAll();
        using var t = new TestEngine(0.02f) { FrameTime = 0.02f };
        var e = t.Engine;
        e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
        var player = e.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        CameraRig.Create(e, player.Transform.Position); // above and behind (-z)
        // The camera looks down steeply: a block in the way stands just in front of the player.
        var inTheWay = Block(e, new Vector3(0f, 1.5f, -1.2f));
        var aside = Block(e, new Vector3(6f, 1.5f, -1.2f));
        var wall = Block(e, new Vector3(0f, 1.5f, -2.8f), tag: "Untagged", height: 8f); // not an arena block: left alone
        t.Frames(30);

        Assert.False(inTheWay.IsStatic);
        Assert.Equal(OccluderFade.FadedAlpha, inTheWay.Material.Color.A, 3);
        Assert.Equal(0.4f, inTheWay.Material.Color.R, 3); // only its opacity changes
        Assert.True(aside.IsStatic);
        Assert.Equal(1f, aside.Material.Color.A);
        Assert.True(wall.IsStatic);
        Assert.Equal(1f, wall.Material.Color.A);

        // The player walks far to the right: the block is no longer in the way.
        player.Transform.Position = new Vector3(-12f, 1f, 0f);
        t.Frames(60);
        Assert.True(inTheWay.IsStatic);
        Assert.Equal(1f, inTheWay.Material.Color.A);
        Assert.Equal(0, e.FindObjectOfType<OccluderFade>()!.FadedCount);
        GameStatics.ResetAll();
    }
}
